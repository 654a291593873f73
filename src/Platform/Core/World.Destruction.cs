namespace Lanefall.Platform;

// Destruction: objects and components asked to go leave at the end of the frame, children first.
public sealed partial class World
{
    private readonly List<(SceneObject? Obj, Component? Comp)> _destroyNow = [];
    private readonly List<(SceneObject Obj, double Due)> _destroyLater = [];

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
        _liveComponents--;
        foreach (var r in c.Concrete!.Registries) r.Dead++;
        if (detach) c.GameObject.RemoveComponent(c);
    }
}
