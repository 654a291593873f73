namespace Lanefall.Platform;

/// <summary>An entity of the scene graph: a name, tag, layer, active flag, transform and components.</summary>
public sealed class SceneObject
{
    // Made with the first component, with room for one: most objects carry a single component, and some none.
    private List<Component>? _components;
    private bool _activeSelf = true;

    // Kept up to date by every change of an active flag, a parent or destruction, so reading it walks nothing.
    private bool _activeInHierarchy = true;

    public SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        world.AddRoot(this);
        world.NoteCreated(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and ray-cast layer, 0 to 31.</summary>
    public int Layer
    {
        get;
        set
        {
            field = value;
            if (Colliders is { Count: > 0 }) World.Physics.NoteLayer(this);
        }
    }

    public Transform Transform { get; }

    /// <summary>The builder that made this object, so that a clone can re-run it.</summary>
    public Func<World, SceneObject>? Recipe { get; internal set; }

    /// <summary>True once the object has actually been destroyed (at the end of the frame it was asked in).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the moment destruction is asked until it happens.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public ListView<Component> Components => new(_components);

    /// <summary>Colliders registered with physics on this object, so that a move tells physics only when it matters.</summary>
    internal List<BoxCollider>? Colliders { get; set; }

    /// <summary>
    /// The world's stamp of this object's last change of components (attached, removed, destroyed) or of parent:
    /// stamps only grow, so an answer looked up through objects none of whose stamps is newer than the look-up
    /// still holds.
    /// </summary>
    public long StructureStamp { get; private set; }

    internal void NoteStructureChanged() => StructureStamp = World.NextStructureStamp();

    // The last answer a parent component cache looked up from this object, for the next cache that asks the same:
    // the many segments touching one unit each keep their own caches, and each would otherwise walk up on its own.
    internal Type? ParentLookupType;
    internal object? ParentLookupFound;
    internal SceneObject? ParentLookupFoundOn;
    internal long ParentLookupStamp;

    /// <summary>This object's tweens in start order (linked through their slots), so stopping them does not search every tween of the world.</summary>
    internal TweenSlot? FirstTween { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Makes room for <paramref name="capacity"/> components at once, for builders that know how many they add.</summary>
    public void EnsureComponentCapacity(int capacity) => (_components ??= new List<Component>(capacity)).EnsureCapacity(capacity);

    /// <summary>Attaches an already constructed component (for components whose constructor takes arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (component.Attached) throw new InvalidOperationException("Component is already attached.");
        component.Attach(this);
        (_components ??= new List<Component>(1)).Add(component);
        NoteStructureChanged();
        if (Colliders is { Count: > 0 }) World.Physics.NoteListenersChanged(this);
        World.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First matching component on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (!child.GameObject.IsAlive()) continue;
            if (!includeInactive && !child.GameObject.ActiveSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) as <see cref="GetComponentsInChildren{T}(bool)"/> would return, making no list.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!IsAlive()) return;
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children)
            if (includeInactive || child.GameObject.ActiveSelf)
                child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First matching component on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Asks for destruction at the end of this frame, or after <paramref name="delay"/> seconds.</summary>
    public void Destroy(float delay = 0f) => World.Destroy(this, delay);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    private bool IsAlive() => !IsDestroyed;

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = _activeSelf && !IsDestroyed && (Transform.Parent is not { } p || p.GameObject._activeInHierarchy);
        if (now == wasActive) return;
        // Every flag of the subtree is set before any component hears of it, so all of them read true values.
        SetActiveInHierarchy(now);
        PropagateActive(now);
    }

    private void SetActiveInHierarchy(bool now)
    {
        _activeInHierarchy = now;
        foreach (var child in Transform.Children)
            if (child.GameObject._activeSelf && !child.GameObject.IsDestroyed)
                child.GameObject.SetActiveInHierarchy(now);
    }

    // The object whose flag changed is always told; below it, children that are themselves switched off
    // were inactive before and after, so their subtrees are skipped.
    // Handlers may add or remove components and children: walk copies, borrowed rather than made each time.
    private void PropagateActive(bool nowActive)
    {
        using (var components = new StableCopy<Component>(_components))
            foreach (var c in components) TellActive(c, nowActive);
        using var children = Transform.Children.StableCopy();
        foreach (var t in children)
        {
            var child = t.GameObject;
            if (child._activeSelf && !child.IsDestroyed) child.PropagateActive(nowActive);
        }
    }

    private void TellActive(Component c, bool nowActive)
    {
        if (c.IsDestroyed) return;
        if (nowActive) World.ComponentBecameActive(c);
        else World.ComponentBecameInactive(c);
    }

    internal void RemoveComponent(Component c)
    {
        if (_components is null || !_components.Remove(c)) return;
        NoteStructureChanged();
        if (Colliders is { Count: > 0 }) World.Physics.NoteListenersChanged(this);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        IsDestroyPending = false;
        _activeInHierarchy = false;
        // A destroyed object keeps no answer alive.
        ParentLookupType = null;
        ParentLookupFound = null;
        ParentLookupFoundOn = null;
    }
}
