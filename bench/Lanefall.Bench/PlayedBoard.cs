using System.Numerics;
using Lanefall.Game;
using Lanefall.Platform;

namespace Lanefall.Bench;

/// <summary>
/// The real game scene in a seeded world, played by the self-player against the computer until the field holds
/// a board of units; <see cref="Tick"/> is then one headless frame as the host runs it.
/// </summary>
internal sealed class PlayedBoard : IDisposable
{
    public const float Dt = 1f / 60f;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "lanefall-bench", Guid.NewGuid().ToString("N"));
    private readonly AutoPlayer _player;

    private PlayedBoard(int seed)
    {
        Directory.CreateDirectory(_dataDir);
        World = new World();
        World.Seed(seed);
        World.Current = World;
        World.Application.PersistentDataPath = _dataDir;
        World.Screen.Resize(540, 960);
        using (World.BeginBatch()) GameScene.Build(World);
        _player = new AutoPlayer(World, seed);
    }

    public World World { get; }

    /// <summary>A typical board: played until about <paramref name="units"/> units are on the field.</summary>
    public static PlayedBoard Typical(int units = 50, int seed = 7)
    {
        var board = new PlayedBoard(seed);
        board.PlayUntil(units);
        return board;
    }

    /// <summary>
    /// A stressed board: a typical one, then pieces launched for both sides onto every free cell of the field
    /// (eleven lanes by ten rows a side), until about <paramref name="units"/> units are on it or no piece fits.
    /// </summary>
    public static PlayedBoard Stressed(int units = 500, int seed = 7)
    {
        var board = Typical(seed: seed);
        board.Crowd(units);
        return board;
    }

    /// <summary>Units on launched pieces of both sides.</summary>
    public int UnitsOnField
    {
        get
        {
            World.Current = World;
            var gm = GameManager.InstanceOrNull;
            return gm is null ? 0 : UnitsOf(gm.Master_Gamer) + UnitsOf(gm.AI_Gamer);
        }
    }

    private static int UnitsOf(CGamer? gamer)
    {
        if (!gamer.IsAlive() || !gamer.Loose_Cubes_Point.IsAlive()) return 0;
        var n = 0;
        foreach (var child in gamer.Loose_Cubes_Point.Transform.Children)
            if (child.GameObject.GetComponent<M_Cube>() is { } piece) n += piece.BaseCubeNum;
        return n;
    }

    public void Tick()
    {
        _player.BeforeTick();
        World.Tick(Dt);
    }

    private void PlayUntil(int units)
    {
        // Up to ten minutes of play; a board that never fills is a fault of the game, not of the benchmark.
        for (var frame = 0; frame < 60 * 600; frame++)
        {
            Tick();
            if (GameManager.IsGameRunning && UnitsOnField >= units) return;
        }
        throw new InvalidOperationException($"the field never held {units} units ({UnitsOnField})");
    }

    /// <summary>
    /// Launches pieces of every shape for both sides onto free cells of their own halves of the field, so the two
    /// sides meet as they march. Units never overlap: each cell takes at most <see cref="CellDepth"/> unit.
    /// </summary>
    private void Crowd(int units)
    {
        World.Current = World;
        var gm = GameManager.Instance;
        ECubeType[] types = [.. Enum.GetValues<ECubeType>().Where(t => t != ECubeType.None)];
        var random = new Random(11);
        var used = new int[2, Lanes, Rows];
        for (var attempt = 0; UnitsOnField < units && attempt < 4_000; attempt++)
        {
            var side = attempt % 2;
            var owner = side == 0 ? gm.Master_Gamer! : gm.AI_Gamer!;
            var type = types[random.Next(types.Length)];
            var cells = CubeDataMgr.Instance.GetCubeTypeData(type)!.CubePos;
            var lane = random.Next(Lanes);
            var row = random.Next(Rows);
            if (!Fits(used, side, cells, lane, row)) continue;
            foreach (var c in cells) used[side, lane + (int)c.X, row - (int)c.Z]++;
            // Rows count from the field's middle back towards the own wall; the computer's side is turned round.
            var x = (lane - Lanes / 2) * 2f * (side == 0 ? 1f : -1f);
            var z = (side == 0 ? -1f : 1f) * (1f + row * 2f);
            Launch(owner, type, x, z);
            if (attempt % 16 == 15) Tick();
        }
    }

    private const int Lanes = 11;
    private const int Rows = 10;
    private const int CellDepth = 1;

    private static bool Fits(int[,,] used, int side, Vector3[] cells, int lane, int row)
    {
        foreach (var c in cells)
        {
            var l = lane + (int)c.X;
            var r = row - (int)c.Z;
            if (l < 0 || l >= Lanes || r < 0 || r >= Rows || used[side, l, r] >= CellDepth) return false;
        }
        return true;
    }

    private static void Launch(CGamer owner, ECubeType type, float x, float z)
    {
        var cube = CubePool.Instance.GetObj();
        var piece = cube.GetComponent<M_Cube>()!;
        piece.Master = owner.GameObject;
        piece.UpdateByType(type);
        cube.Transform.Rotation = owner.Transform.Rotation;
        cube.Transform.SetParent(owner.WaitChoice_Cube_Point!.Transform);
        cube.Transform.Position = new Vector3(x, 3f, z);
        piece.M_State = ECubeState.WaitLoose;
        piece.BeLoose();
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
