using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>
/// The real game scene in a fresh headless world, ticked at 1/60 s, with the computer's tuning chosen by the
/// test and the save file kept in a directory of its own.
/// </summary>
internal sealed class AITestGame : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "lanefall-ai-tests", Guid.NewGuid().ToString("N")).Replace('\\', '/');

    /// <param name="tuning">The computer's tuning; the shipped asset when none.</param>
    /// <param name="random">The world's random source; a generator seeded with <paramref name="seed"/> when none.</param>
    /// <param name="seed">Seeds the random source and the dealing, so that a run repeats.</param>
    public AITestGame(AiAllocation? tuning = null, RandomSource? random = null, int seed = 1)
    {
        Directory.CreateDirectory(_dataDir);
        World = new World
        {
            Random = random ?? new RandomSource(seed),
            Crypto = new SeededCrypto(seed),
        };
        World.Application.PersistentDataPath = _dataDir;
        World.Current = World;
        if (tuning is not null) UseTuning(World, tuning);
        GameScene.Build(World);
        Tick();
        Gm = GameManager.Instance;
        Human = (HumanGamer)Gm.Master_Gamer!;
        Ai = (AIGamer)Gm.AI_Gamer!;
    }

    /// <summary>Gives the computer <paramref name="tuning"/> at every difficulty and level, so the ramp does not replace it.</summary>
    public static void UseTuning(World world, AiAllocation tuning)
    {
        world.Resources.SetAsset(GameAssets.AiAllocationPath, tuning);
        world.Resources.SetAsset(GameAssets.AiDifficultyPath, AiDifficulty.Flat(tuning));
    }

    public World World { get; }
    public GameManager Gm { get; }
    public HumanGamer Human { get; }
    public AIGamer Ai { get; }

    public BehaviorTree Tree => Ai.M_BehaviorTree!;
    public AiGamer_DoNothing Root => (AiGamer_DoNothing)Tree.Root;
    public AIGamer_Attack Attack => (AIGamer_Attack)Tree.Root.Children[0];
    public AIGamer_Defend Defend => (AIGamer_Defend)Tree.Root.Children[1];

    public M_Wall HumanWall => Human.Wall!.GetComponent<M_Wall>()!;

    /// <summary>Runs frames; <paramref name="after"/> is called after each one and may stop the run by returning true.</summary>
    public int Tick(int frames = 1, Func<bool>? after = null)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Current = World;
            World.Tick(Step);
            if (after?.Invoke() == true) return i + 1;
        }
        return frames;
    }

    public void RunFor(float seconds, Func<bool>? until = null) => Tick((int)MathF.Ceiling(seconds / Step), until);

    /// <summary>Opens the game the way the start button does, without touching the pointer.</summary>
    public void StartGame()
    {
        World.Current = World;
        EventSystem.Instance.AddEvent(new Evevt(EventType.GameStart, "GameStart"));
        Tick();
        Assert.Equal(EGameState.Game, Gm.GameState);
    }

    /// <summary>Puts one of the human's waiting pieces down at a world x and z and launches it through the human's own operations.</summary>
    public SceneObject LaunchHumanPiece(float x, float z, int slot = 0)
    {
        World.Current = World;
        var piece = Human.All_WaitCube[slot]!;
        Human.ChoiceCube(piece);
        piece.Transform.Position = new Vector3(x, 3f, z);
        Human.LooseChoiceCube(piece);
        Assert.True(piece.Transform.Parent?.GameObject == Human.Loose_Cubes_Point, "the human piece did not launch");
        return piece;
    }

    /// <summary>Whether a timer is pending under <paramref name="key"/>: a probe that registers nothing for good.</summary>
    public bool TimerPending(string key)
    {
        World.Current = World;
        if (!TimerMgr.Instance.OneShot(key, 1000f, () => { })) return true;
        TimerMgr.Instance.DeleteTimer(key);
        return false;
    }

    public bool IsOpen(string panel)
    {
        World.Current = World;
        return UIFrame.Instance.isUIExit(panel);
    }

    public void Dispose()
    {
        if (World.CurrentOrNull == World) World.Current = null;
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A random source whose next draws the test writes down; unscripted draws fall through to a seeded generator.</summary>
internal sealed class ScriptedRandom(int seed = 1) : RandomSource(seed)
{
    public Queue<int> Ints { get; } = new();
    public Queue<float> Floats { get; } = new();

    /// <summary>Answers the unscripted integer draws when set, e.g. always the lowest value.</summary>
    public Func<int, int, int>? IntFallback { get; set; }

    public override int Range(int min, int max) =>
        Ints.Count > 0 ? Ints.Dequeue() : IntFallback?.Invoke(min, max) ?? base.Range(min, max);

    public override float Range(float min, float max) => Floats.Count > 0 ? Floats.Dequeue() : base.Range(min, max);
}
