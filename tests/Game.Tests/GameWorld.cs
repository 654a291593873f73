using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>Cryptographic bytes from a seeded generator, so that deals repeat from run to run.</summary>
public sealed class SeededCrypto(int seed) : CryptoSource
{
    private readonly Random _random = new(seed);

    public override void GetBytes(Span<byte> buffer) => _random.NextBytes(buffer);
}

/// <summary>
/// The real scene built into a fresh world, ticked at 1/60 s, with a scripted pointer that presses, drags
/// and releases at world points through the same input path as the mouse.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public GameWorld(int seed = 1, string? dataDir = null, bool firstFrame = true, Action<World>? beforeBuild = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "lanefall-game-tests", Guid.NewGuid().ToString("N"));
        OwnsDataDir = dataDir is null;
        Directory.CreateDirectory(DataDir);
        World = new World
        {
            Random = new RandomSource(seed),
            LooksRandom = new RandomSource(unchecked(seed * 7919 + 17)),
            Crypto = new SeededCrypto(seed),
        };
        World.Application.PersistentDataPath = DataDir;
        World.Screen.Resize(540, 960);
        World.Current = World;
        beforeBuild?.Invoke(World);
        GameScene.Build(World);
        if (firstFrame) Tick();
    }

    public World World { get; }
    public string DataDir { get; }
    private bool OwnsDataDir { get; }

    public GameManager Gm => Run(() => GameManager.Instance);
    public HumanGamer Human => (HumanGamer)Gm.Master_Gamer!;
    public AIGamer Ai => (AIGamer)Gm.AI_Gamer!;
    public Camera Camera => World.MainCamera!;
    public float Time => World.Time.TimeSinceStart;

    public T Run<T>(Func<T> f)
    {
        World.Current = World;
        return f();
    }

    public void Run(Action a)
    {
        World.Current = World;
        a();
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Tick(Dt);
    }

    public void TickSeconds(float seconds) => Tick((int)MathF.Round(seconds / Dt));

    /// <summary>Ticks until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/> of game time.</summary>
    public bool TickUntil(Func<bool> done, float maxSeconds)
    {
        var frames = (int)(maxSeconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            Tick();
        }
        return done();
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        World.Current = World;
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void PointerAt(Vector2 screen, bool held) => World.Input.SetPointer(screen, held);

    /// <summary>Presses at a world point and holds for a frame.</summary>
    public void Press(Vector3 world)
    {
        PointerAt(ScreenOf(world), true);
        Tick();
    }

    /// <summary>Moves the held pointer to a world point in even steps, one frame each, then holds there.</summary>
    public void DragTo(Vector3 world, int steps = 12, int hold = 20)
    {
        var from = World.Input.PointerPosition;
        var to = ScreenOf(world);
        for (var i = 1; i <= steps; i++)
        {
            PointerAt(Vector2.Lerp(from, to, i / (float)steps), true);
            Tick();
        }
        for (var i = 0; i < hold; i++)
        {
            PointerAt(to, true);
            Tick();
        }
    }

    public void Release()
    {
        PointerAt(World.Input.PointerPosition, false);
        Tick();
    }

    /// <summary>A press and release in place: a tap.</summary>
    public void Tap(Vector2 screen)
    {
        PointerAt(screen, true);
        Tick();
        PointerAt(screen, false);
        Tick();
    }

    /// <summary>A press and a release that reach the world together, before one frame: an instant click or a tap.</summary>
    public void InstantClick(Vector2 screen)
    {
        World.Input.PointerDown(screen);
        World.Input.PointerUp(screen);
        Tick();
    }

    /// <summary>Starts the game from the main panel with a tap on an empty part of the screen, then lets the dealt pieces settle.</summary>
    public void StartGame()
    {
        Tap(new Vector2(40f, 900f));
        TickSeconds(0.5f);
    }

    /// <summary>Drags the piece in wait slot <paramref name="slot"/> onto the field and lets go.</summary>
    public M_Cube Launch(int slot, Vector3 target)
    {
        var piece = Human.All_WaitCube[slot]!.GetComponent<M_Cube>()!;
        Press(PieceCentre(piece));
        DragTo(target);
        Release();
        return piece;
    }

    /// <summary>A piece of <paramref name="type"/> built for <paramref name="owner"/> and launched at (x, z), as a release would.</summary>
    public M_Cube SpawnLaunched(CGamer owner, ECubeType type, float x, float z)
    {
        World.Current = World;
        var cube = CubePool.Instance.GetObj();
        var piece = cube.GetComponent<M_Cube>()!;
        piece.Master = owner.GameObject;
        piece.UpdateByType(type);
        cube.Transform.Rotation = owner.Transform.Rotation;
        cube.Transform.SetParent(owner.WaitChoice_Cube_Point!.Transform);
        cube.Transform.Position = new Vector3(x, 3f, z);
        piece.M_State = ECubeState.WaitLoose;
        piece.BeLoose();
        return piece;
    }

    public static List<M_BaseCube> UnitsOf(M_Cube piece) =>
        piece.All_BaseCube.Where(o => o.IsAlive()).Select(o => o!.GetComponent<M_BaseCube>()!).ToList();

    /// <summary>The middle of a piece's units, at the height of their tops.</summary>
    public Vector3 PieceCentre(M_Cube piece)
    {
        var sum = Vector3.Zero;
        var n = 0;
        foreach (var u in piece.All_BaseCube)
        {
            if (!u.IsAlive()) continue;
            sum += u.Transform.Position;
            n++;
        }
        return (n == 0 ? piece.Transform.Position : sum / n) + new Vector3(0f, 1.4f, 0f);
    }

    public void Dispose()
    {
        if (World.CurrentOrNull == World) World.Current = null;
        if (!OwnsDataDir) return;
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
