namespace Lanefall.Platform;

// Look-ups by name, tag and camera: walks of the scene that change nothing.
public sealed partial class World
{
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
}
