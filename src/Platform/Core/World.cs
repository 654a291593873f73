namespace Lanefall.Platform;

/// <summary>
/// One running scene: its objects, components, clock, input, physics, tweens, routines, resources and
/// singletons. <see cref="Tick"/> runs one frame in the fixed order the layers above rely on.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? s_current;

    private readonly List<SceneObject> _roots = [];
    private readonly TickList _updates = new();
    private readonly TickList _lateUpdates = new();
    internal readonly List<Camera> Cameras = [];
    private int _liveComponents;
    private double _time;
    // The frame's guarded steps, made once: a method group passed as a delegate is a new object every frame.
    private readonly Action _uiStep;
    private readonly Action _tweenStep;
    private readonly Action _routineStep;
    private readonly Action _physicsStep;

    public World()
    {
        RunSeed = System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        Application = new ApplicationInfo(Input);
        Random = new RandomSource(RunSeed);
        LooksRandom = new RandomSource(DeriveSeed(LooksStream));
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Resources = new Resources(this);
        Physics = new PhysicsWorld(this);
        UI = new UIEventSystem(this);
        _uiStep = UI.Process;
        _tweenStep = () => Tweens.Advance(Time.DeltaTime);
        _routineStep = Routines.Advance;
        _physicsStep = () => Physics.Step(Time.DeltaTime);
    }

    /// <summary>
    /// The world the calling thread runs, which <see cref="Ambient"/> serves to the static <c>Instance</c> accessors.
    /// A world is made current by its host or test (<see cref="MakeCurrent"/>), and by itself while it runs its own steps.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static World Current
    {
        get => s_current ?? throw new InvalidOperationException(
            "No world is current on this thread: make one current first (world.MakeCurrent() or World.Current = world).");
        set => s_current = value;
    }

    public static World? CurrentOrNull => s_current;

    /// <summary>
    /// The one way code outside the core reaches the ambient world: for the static <c>Instance</c> accessors and
    /// the few static helpers whose shape has no world in it. Everything else is handed its world.
    /// </summary>
    public static World Ambient => Current;

    /// <summary>The ambient world, or null where none is current.</summary>
    public static World? AmbientOrNull => s_current;

    /// <summary>Makes this world current on the calling thread until the scope is disposed, then restores the one before.</summary>
    public CurrentScope MakeCurrent()
    {
        var previous = s_current;
        s_current = this;
        return new CurrentScope(previous);
    }

    /// <summary>A value type, so that entering a world in every frame step makes no garbage.</summary>
    public readonly struct CurrentScope(World? previous) : IDisposable
    {
        public void Dispose() => s_current = previous;
    }

    public WorldTime Time { get; } = new();
    public DebugLog Log { get; } = new();
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public ApplicationInfo Application { get; }

    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public Resources Resources { get; }
    public PhysicsWorld Physics { get; }
    public UIEventSystem UI { get; }

    /// <summary>The render components a renderer draws this frame.</summary>
    public ShownRenderers Renderers { get; } = new();

    /// <summary>When false (the hosts), an exception in a component step is logged and the frame goes on.</summary>
    public bool ThrowOnException { get; set; } = true;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Scene objects created and not yet destroyed.</summary>
    public int LiveObjectCount { get; private set; }

    /// <summary>Scene objects created since the world began, destroyed or not.</summary>
    public long ObjectsCreated { get; private set; }

    /// <summary>The last stamp given to an object whose components or parent changed (see <see cref="SceneObject.StructureStamp"/>).</summary>
    public long StructureStamp { get; private set; }

    internal long NextStructureStamp() => ++StructureStamp;

    /// <summary>Components attached and not yet destroyed.</summary>
    public int ComponentCount => _liveComponents;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Tick(float deltaTime)
    {
        using var current = MakeCurrent();
        if (Paused)
        {
            TickPaused();
            return;
        }
        Time.DeltaTime = deltaTime;
        _time += deltaTime;
        Time.TimeSinceStart = (float)_time;
        Time.FrameCount++;

        Input.BeginFrame(Time.FrameCount);
        Guard(_uiStep);
        RunStarts();

        // Only started, enabled components on active objects are in the lists; each is checked again at its turn,
        // since an earlier one may have switched it off.
        Walk(_updates, late: false);
        Guard(_tweenStep);
        Guard(_routineStep);
        Walk(_lateUpdates, late: true);

        Guard(_physicsStep);
        ProcessDestructions();
        Input.EndFrame();
    }

    /// <summary>
    /// While true, a tick advances no time: no timed routine, tween, physics step or frame tick runs, except
    /// the pointer events of the UI and the components that update while paused.
    /// </summary>
    public bool Paused { get; set; }

    private void TickPaused()
    {
        Time.DeltaTime = 0f;
        Time.FrameCount++;
        Input.BeginFrame(Time.FrameCount);
        Guard(_uiStep);
        RunStarts();
        _updates.BeginWalk();
        try
        {
            while (_updates.Next() is { } c)
                if (c.UpdatesWhilePaused && c.IsActiveAndEnabled) Call(c, late: false);
        }
        finally { _updates.EndWalk(); }
        ProcessDestructions();
        Input.EndFrame();
    }

    /// <summary>Seconds since start with double precision, for waits that must not drift.</summary>
    internal double PreciseTime => _time;

    private void Walk(TickList list, bool late)
    {
        list.BeginWalk();
        try
        {
            while (list.Next() is { } c)
                if (c.IsActiveAndEnabled) Call(c, late);
        }
        finally { list.EndWalk(); }
    }

    // The per-frame ticks call directly: a delegate per component per frame would be garbage every frame.
    private void Call(Component c, bool late)
    {
        if (ThrowOnException)
        {
            if (late) c.LateUpdate(); else c.Update();
            return;
        }
        try
        {
            if (late) c.LateUpdate(); else c.Update();
        }
        catch (Exception e) { LogException(e); }
    }

    /// <summary>The one line a caught step failure leaves on the log, for every runner that guards its own calls.</summary>
    internal void LogException(Exception e) => Log.Write($"Exception: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Runs <paramref name="action"/>, logging instead of throwing when the host asks for it.</summary>
    public void Guard(Action action)
    {
        if (ThrowOnException)
        {
            action();
            return;
        }
        try { action(); }
        catch (Exception e) { LogException(e); }
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    // A new object starts as the last root and most leave at once for their parent: look from the end.
    internal void RemoveRoot(SceneObject o)
    {
        var i = _roots.LastIndexOf(o);
        if (i >= 0) _roots.RemoveAt(i);
    }
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);
    internal void NoteCreated(SceneObject o)
    {
        LiveObjectCount++;
        ObjectsCreated++;
    }
}
