using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Lanefall.Platform;

/// <summary>
/// Behaviour attached to a scene object. The world calls the lifecycle steps; derived classes override the
/// ones they need.
/// </summary>
public abstract class Component
{
    private SceneObject? _gameObject;
    private bool _enabled = true;

    // The throw lives apart so that the getter, read everywhere, is inlined.
    public SceneObject GameObject => _gameObject ?? NotAttached();
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;

    public bool IsDestroyed { get; internal set; }
    internal bool Attached => _gameObject is not null;
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    /// <summary>OnEnable was called and OnDisable not since: the component runs (enabled, awake, on an active object).</summary>
    internal bool EnabledCalled
    {
        get => _enabledCalled;
        set
        {
            if (_enabledCalled == value) return;
            _enabledCalled = value;
            OnRunningChanged();
        }
    }

    private bool _enabledCalled;

    /// <summary>For engine components that keep a copy of <see cref="EnabledCalled"/> where it is read in bulk.</summary>
    private protected virtual void OnRunningChanged() { }
    internal int Order { get; set; }

    // Kept by the world so that a frame visits only the components that run.
    internal ComponentHooks Hooks => Concrete?.Hooks ?? ComponentHooks.None;
    // Set when the world takes the component in; in place of a copy of its steps, so a component is no larger.
    internal ConcreteType? Concrete { get; set; }
    internal bool InUpdates { get; set; }
    internal bool InLateUpdates { get; set; }
    internal bool StartQueued { get; set; }
    internal int WakeOrder { get; set; }

    /// <summary>The first of this component's routines (linked through their slots), so stopping them does not search every routine.</summary>
    internal RoutineSlot? FirstRoutine { get; set; }

    /// <summary>Disabled components get no frame ticks; renderers and colliders treat it as hidden / off.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Attached && !IsDestroyed) World.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _gameObject is { ActiveInHierarchy: true } && !IsDestroyed && _enabled;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren(into, includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a timed routine; it runs to its first wait now.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine, null);

    /// <summary>Starts a timed routine under a name, so that it can be stopped by that name.</summary>
    public Coroutine StartCoroutine(string name, IEnumerator routine) => World.Routines.Start(this, routine, name);

    /// <summary>
    /// Starts a routine of numbered steps under a name; it runs its first step now. <paramref name="owner"/> is this
    /// component, typed for the steps.
    /// </summary>
    public Coroutine StartCoroutine<T>(string name, T owner, RoutineSteps<T> steps) where T : Component
    {
        if (!ReferenceEquals(owner, this)) throw new ArgumentException("A routine's steps run on the component that starts them.", nameof(owner));
        return World.Routines.Start(owner, steps, name);
    }

    /// <summary>As <see cref="StartCoroutine{T}(string, T, RoutineSteps{T})"/>, with what this one routine works on.</summary>
    public Coroutine StartCoroutine<T, TState>(string name, T owner, TState state, RoutineSteps<T, TState> steps) where T : Component where TState : class?
    {
        if (!ReferenceEquals(owner, this)) throw new ArgumentException("A routine's steps run on the component that starts them.", nameof(owner));
        return World.Routines.Start(owner, state, steps, name);
    }

    public void StopCoroutine(string name) => World.Routines.Stop(this, name);
    public void StopCoroutine(Coroutine? routine) => World.Routines.Stop(routine);
    public void StopAllCoroutines() => World.Routines.StopAll(this);

    // Lifecycle, in the order the world calls them.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }

    /// <summary>True for the few components (a pause control) whose frame tick runs while the world is paused.</summary>
    protected internal virtual bool UpdatesWhilePaused => false;
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Contacts, delivered by the physics step to the components of each collider's own object.
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(BoxCollider other) { }
    protected internal virtual void OnTriggerStay(BoxCollider other) { }
    protected internal virtual void OnTriggerExit(BoxCollider other) { }

    /// <summary>Asks to destroy just this component at the end of the frame.</summary>
    public void DestroySelf() => World.Destroy(this);

    internal void Attach(SceneObject owner) => _gameObject = owner;

    [DoesNotReturn]
    private static SceneObject NotAttached() => throw new InvalidOperationException("Component is not attached.");

    /// <summary>Sets the flag before the component is attached, when nobody is to be told yet (copies of live objects).</summary>
    internal void SetEnabledQuietly(bool value) => _enabled = value;

    public override string ToString() => Attached ? $"{GameObject.Name} ({GetType().Name})" : GetType().Name;
}
