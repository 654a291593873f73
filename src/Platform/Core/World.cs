using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lanefall.Platform;

/// <summary>
/// One running scene: its objects, components, clock, input, physics, tweens, routines, resources and
/// singletons. <see cref="Tick"/> runs one frame in the fixed order the layers above rely on.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? s_current;

    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _pendingAwake = [];
    // Swapped at each round of starts rather than copied, so neither grows again to hold what the other held.
    private List<Component> _pendingStart = [];
    private List<Component> _startBatch = [];
    private readonly TickList _updates = new();
    private readonly TickList _lateUpdates = new();
    private readonly Dictionary<Type, TypeRegistry> _registries = [];
    private readonly Dictionary<Type, ConcreteType> _concreteTypes = [];
    private int _nextWake;
    private readonly List<(SceneObject? Obj, Component? Comp)> _destroyNow = [];
    private readonly List<(SceneObject Obj, double Due)> _destroyLater = [];
    // Indexed by type (SingletonKey): units ask for a manager in every frame, and an array slot hashes nothing.
    private object?[] _singletons = new object?[16];
    private static int s_singletonKeys;
    internal readonly List<Camera> Cameras = [];
    private int _batchDepth;
    private int _nextOrder;
    private int _deadComponents;
    private double _time;
    // The frame's guarded steps, made once: a method group passed as a delegate is a new object every frame.
    private readonly Action _uiStep;
    private readonly Action _tweenStep;
    private readonly Action _routineStep;
    private readonly Action _physicsStep;

    public World()
    {
        RunSeed = System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        Application = new ApplicationInfo { Input = Input };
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
    /// The world the calling thread runs, which the static <c>Instance</c> accessors serve. A world is made
    /// current by its host or test (<see cref="MakeCurrent"/>), and by itself while it runs its own steps.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static World Current
    {
        get => s_current ?? throw new InvalidOperationException(
            "No world is current on this thread: make one current first (world.MakeCurrent() or World.Current = world).");
        set => s_current = value;
    }

    public static World? CurrentOrNull => s_current;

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
    /// <summary>
    /// The rules' generator: the deal, combat, the computer player and the self-player draw from it, and only
    /// they, so that what the game looks like never changes how it plays.
    /// </summary>
    public RandomSource Random { get; set; }

    /// <summary>
    /// The looks' generator: soldiers' walks, decorations, their idle motion and particles. Seeded from the run
    /// seed like the rules' one, but a stream of its own: a look may draw more or less without moving a rule.
    /// </summary>
    public RandomSource LooksRandom { get; set; }

    private const string LooksStream = "looks";

    /// <summary>The cryptographic source; the real one until the world is seeded.</summary>
    public CryptoSource Crypto { get; set; } = new();

    /// <summary>
    /// The seed this run's draws come from. A world picks one of its own; <see cref="Seed"/> sets it and reseeds
    /// every source, so that the same seed and inputs give the same run.
    /// </summary>
    public int RunSeed { get; private set; }

    /// <summary>Reseeds both generators and replaces the cryptographic source by a seeded one.</summary>
    public void Seed(int seed)
    {
        RunSeed = seed;
        Random = new RandomSource(seed);
        LooksRandom = new RandomSource(DeriveSeed(LooksStream));
        Crypto = new SeededCryptoSource(DeriveSeed("crypto"));
    }

    /// <summary>
    /// A seed of its own for one consumer (a driver, effects), fixed by the run seed and the consumer's
    /// name, so that its draws neither disturb nor depend on the rest.
    /// </summary>
    public int DeriveSeed(string consumer)
    {
        ArgumentNullException.ThrowIfNull(consumer);
        // FNV-1a over the name, then a SplitMix64 finaliser: string.GetHashCode differs from process to process.
        var h = 14695981039346656037UL;
        foreach (var ch in consumer) h = (h ^ ch) * 1099511628211UL;
        var z = h ^ ((ulong)(uint)RunSeed * 0x9E3779B97F4A7C15UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)(z ^ (z >> 31));
    }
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

    // The last stamp given to an object whose components or parent changed (see SceneObject.StructureStamp).
    internal long StructureStamp { get; private set; }

    internal long NextStructureStamp() => ++StructureStamp;

    /// <summary>Components attached and not yet destroyed.</summary>
    public int ComponentCount => _components.Count - _deadComponents;

    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            foreach (var c in Cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.CompareTag("MainCamera")) return c;
                any ??= c;
            }
            return any;
        }
    }

    /// <summary>The one instance of <typeparamref name="T"/> in this world, made on first request.</summary>
    public T Singleton<T>(Func<T> create) where T : class
    {
        var key = SingletonKey<T>.Index;
        if (key < _singletons.Length && _singletons[key] is { } existing) return Unsafe.As<T>(existing);
        var made = create();
        StoreSingleton(key, made);
        return made;
    }

    /// <summary>The one instance of <typeparamref name="T"/> in this world, made on first request for this world.</summary>
    public T Singleton<T>(Func<World, T> create) where T : class
    {
        var key = SingletonKey<T>.Index;
        if (key < _singletons.Length && _singletons[key] is { } existing) return Unsafe.As<T>(existing);
        var made = create(this);
        StoreSingleton(key, made);
        return made;
    }

    public void SetSingleton<T>(T? value) where T : class => StoreSingleton(SingletonKey<T>.Index, value);

    private void StoreSingleton(int key, object? value)
    {
        if (key >= _singletons.Length) Array.Resize(ref _singletons, Math.Max(key + 1, _singletons.Length * 2));
        _singletons[key] = value;
    }

    internal static int NextSingletonKey() => Interlocked.Increment(ref s_singletonKeys) - 1;

    /// <summary>
    /// Defers creation steps until the outermost batch ends, so that a whole tree (a scene or a template)
    /// exists before any of its components wakes.
    /// </summary>
    public BatchScope BeginBatch()
    {
        _batchDepth++;
        return new BatchScope(this, _batchDepth);
    }

    private void EndBatch(int depth)
    {
        // A scope disposed twice, or out of order, must not end somebody else's batch.
        if (depth != _batchDepth) return;
        if (--_batchDepth > 0) return;
        using var current = MakeCurrent();
        // Awake may add components (and so more pending ones); walk by index.
        for (var i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            if (!c.IsDestroyed && !c.Awoken && c.GameObject.ActiveInHierarchy) WakeInCurrent(c);
        }
        _pendingAwake.Clear();
    }

    /// <summary>First active object with this name, depth first from the roots.</summary>
    public SceneObject? Find(string name, bool includeInactive = false)
    {
        // A look-up changes nothing, so the roots can be walked in place.
        for (var i = 0; i < _roots.Count; i++)
        {
            var f = FindIn(_roots[i], name, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name, bool includeInactive)
    {
        if (!o.IsAlive() || (!includeInactive && !o.ActiveSelf)) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindIn(c.GameObject, name, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>First active object with this tag, depth first from the roots (objects without components too).</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var f = FindTagIn(_roots[i], tag);
            if (f is not null) return f;
        }
        return null;
    }

    private static SceneObject? FindTagIn(SceneObject o, string tag)
    {
        if (!o.IsAlive() || !o.ActiveSelf) return null;
        if (o.CompareTag(tag)) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindTagIn(c.GameObject, tag);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>All live components of a type on active objects, in creation order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the live components of a type on active objects, in
    /// creation order. Reusing one list, a caller that looks every frame allocates nothing.
    /// </summary>
    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var registry = RegistryOf(typeof(T));
        registry.Sweep();
        var items = registry.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (!c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) into.Add(Unsafe.As<T>(c));
        }
    }

    private TypeRegistry RegistryOf(Type type)
    {
        if (_registries.TryGetValue(type, out var registry)) return registry;
        registry = new TypeRegistry(type);
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) registry.Items.Add(c);
        _registries[type] = registry;
        // Registries are listed in the order they were started, the new one last.
        foreach (var known in _concreteTypes.Values)
            if (type.IsAssignableFrom(known.Type)) known.Registries = [.. known.Registries, registry];
        return registry;
    }

    /// <summary>The frame steps and registries of a component of this concrete type.</summary>
    private ConcreteType ConcreteTypeOf(Type concrete)
    {
        if (_concreteTypes.TryGetValue(concrete, out var found)) return found;
        var list = new List<TypeRegistry>();
        foreach (var r in _registries.Values)
            if (r.Type.IsAssignableFrom(concrete)) list.Add(r);
        found = new ConcreteType(concrete, ComponentHookCache.Of(concrete), [.. list]);
        _concreteTypes[concrete] = found;
        return found;
    }

    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (!obj.IsAlive()) return;
        if (delay > 0f)
        {
            _destroyLater.Add((obj, _time + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _destroyNow.Add((obj, null));
    }

    public void Destroy(Component? component)
    {
        if (!component.IsAlive()) return;
        _destroyNow.Add((null, component));
    }

    /// <summary>
    /// Destroys an object and its children now rather than at the end of the frame. Meant for objects built and
    /// dropped within one call that no frame step has seen yet, such as a clone found unfit before it joined
    /// the scene; anything the frame may already be walking goes through <see cref="Destroy(SceneObject?, float)"/>.
    /// </summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (!obj.IsAlive()) return;
        DestroyObjectNow(obj);
    }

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

    private enum LifeStep
    {
        Awake,
        OnEnable,
        Start,
        OnDisable,
        OnDestroy,
    }

    // Lifecycle steps are called without a delegate: a method group made into one is garbage at every call.
    private void Run(Component c, LifeStep step)
    {
        if (ThrowOnException)
        {
            Invoke(c, step);
            return;
        }
        try { Invoke(c, step); }
        catch (Exception e) { LogException(e); }
    }

    private static void Invoke(Component c, LifeStep step)
    {
        switch (step)
        {
            case LifeStep.Awake: c.Awake(); break;
            case LifeStep.OnEnable: c.OnEnable(); break;
            case LifeStep.Start: c.Start(); break;
            case LifeStep.OnDisable: c.OnDisable(); break;
            default: c.OnDestroy(); break;
        }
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

    private void SweepComponents()
    {
        if (_deadComponents <= 256 || _deadComponents <= _components.Count / 4) return;
        TypeRegistry.RemoveDestroyed(_components);
        _deadComponents = 0;
    }

    private static readonly Comparison<Component> s_byWake = static (a, b) => a.WakeOrder.CompareTo(b.WakeOrder);

    /// <summary>
    /// Components wait for their Start here only while they could take it (awake, enabled, on an active object);
    /// one switched off before its Start comes back when it is switched on again.
    /// </summary>
    private void QueueStart(Component c)
    {
        if (c.StartQueued || c.Started || !c.Awoken || !c.IsActiveAndEnabled) return;
        c.StartQueued = true;
        _pendingStart.Add(c);
    }

    private void RunStarts()
    {
        // A Start may add components that need a Start of their own before the first Update.
        for (var round = 0; round < 8 && _pendingStart.Count > 0; round++)
        {
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            // In the order they woke, whenever they became ready; a batch nearly always waits in that order already
            // (a clone's components queue as they wake), and wake orders are unique, so a sorted one stays as it is.
            if (!InWakeOrder(_startBatch)) _startBatch.Sort(s_byWake);
            try
            {
                for (var i = 0; i < _startBatch.Count; i++)
                {
                    var c = _startBatch[i];
                    c.StartQueued = false;
                    if (c.IsDestroyed || c.Started || !c.IsActiveAndEnabled) continue;
                    c.Started = true;
                    Run(c, LifeStep.Start);
                    UpdateTickLists(c);
                }
            }
            finally { _startBatch.Clear(); }
        }
    }

    private static bool InWakeOrder(List<Component> batch)
    {
        var span = CollectionsMarshal.AsSpan(batch);
        for (var i = 1; i < span.Length; i++)
            if (span[i - 1].WakeOrder > span[i].WakeOrder) return false;
        return true;
    }

    /// <summary>Puts a component in or out of the frame's tick lists after anything that decides whether it runs.</summary>
    private void UpdateTickLists(Component c)
    {
        if (c.Hooks == ComponentHooks.None) return;
        var runs = c.Started && c.IsActiveAndEnabled;
        if ((c.Hooks & ComponentHooks.Update) != 0 && c.InUpdates != runs)
        {
            c.InUpdates = runs;
            if (runs) _updates.Add(c); else _updates.Remove(c);
        }
        if ((c.Hooks & ComponentHooks.LateUpdate) != 0 && c.InLateUpdates != runs)
        {
            c.InLateUpdates = runs;
            if (runs) _lateUpdates.Add(c); else _lateUpdates.Remove(c);
        }
    }

    private void ProcessDestructions()
    {
        for (var i = _destroyLater.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _destroyLater[i];
            if (due <= _time + 1e-6)
            {
                _destroyLater.RemoveAt(i);
                Destroy(obj);
            }
        }
        // Destruction steps may ask for more; take them in the same frame.
        for (var i = 0; i < _destroyNow.Count; i++)
        {
            var (obj, comp) = _destroyNow[i];
            if (obj is not null) DestroyObjectNow(obj);
            else if (comp is not null) DestroyComponentNow(comp);
        }
        _destroyNow.Clear();
        SweepComponents();
    }

    private void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Destruction steps may change both lists: walk stable copies.
        using (var children = obj.Transform.Children.StableCopy())
            foreach (var child in children) DestroyObjectNow(child.GameObject);
        using (var components = obj.Components.StableCopy())
            foreach (var c in components) DestroyComponentNow(c, detach: false);
        Tweens.Kill(obj);
        obj.Transform.DetachForDestroy();
        obj.MarkDestroyed();
        LiveObjectCount--;
    }

    private void DestroyComponentNow(Component c, bool detach = true)
    {
        if (c.IsDestroyed) return;
        Routines.StopAll(c);
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Run(c, LifeStep.OnDisable);
        }
        if (c.Awoken) Run(c, LifeStep.OnDestroy);
        c.IsDestroyed = true;
        c.GameObject.NoteStructureChanged();
        UpdateTickLists(c);
        _deadComponents++;
        foreach (var r in c.Concrete!.Registries) r.Dead++;
        if (detach) c.GameObject.RemoveComponent(c);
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

    internal void RegisterComponent(Component c)
    {
        c.Order = _nextOrder++;
        var concrete = ConcreteTypeOf(c.GetType());
        c.Concrete = concrete;
        _components.Add(c);
        foreach (var r in concrete.Registries) r.Items.Add(c);
        if (_batchDepth > 0) _pendingAwake.Add(c);
        else if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        using var current = MakeCurrent();
        WakeInCurrent(c);
    }

    // For callers that made this world current already (a batch waking a whole tree).
    private void WakeInCurrent(Component c)
    {
        c.Awoken = true;
        c.WakeOrder = _nextWake++;
        Run(c, LifeStep.Awake);
        if (c.IsDestroyed) return;
        QueueStart(c);
        if (c.Enabled && c.GameObject.ActiveInHierarchy && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Run(c, LifeStep.OnEnable);
        }
    }

    internal void ComponentBecameActive(Component c)
    {
        if (!c.Awoken)
        {
            if (_batchDepth > 0) { if (!_pendingAwake.Contains(c)) _pendingAwake.Add(c); }
            else Wake(c);
            return;
        }
        QueueStart(c);
        UpdateTickLists(c);
        if (c.Enabled && !c.EnabledCalled)
        {
            using var current = MakeCurrent();
            c.EnabledCalled = true;
            Run(c, LifeStep.OnEnable);
        }
    }

    internal void ComponentBecameInactive(Component c)
    {
        UpdateTickLists(c);
        using var current = MakeCurrent();
        Routines.StopAll(c);
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Run(c, LifeStep.OnDisable);
        }
    }

    internal void ComponentEnabledChanged(Component c)
    {
        QueueStart(c);
        UpdateTickLists(c);
        if (!c.Awoken || !c.GameObject.ActiveInHierarchy) return;
        using var current = MakeCurrent();
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Run(c, LifeStep.OnEnable);
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Run(c, LifeStep.OnDisable);
        }
    }

    /// <summary>Ends its batch once, however often it is disposed; a value type, so a batch makes no garbage.</summary>
    public readonly struct BatchScope(World world, int depth) : IDisposable
    {
        public void Dispose() => world?.EndBatch(depth);
    }
}
