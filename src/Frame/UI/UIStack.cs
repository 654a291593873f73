using Lanefall.Platform;

namespace Frame;

/// <summary>
/// The stack rules shared by <see cref="UIFrame"/> and <see cref="UIAdd_Remove"/>. Index 0 is the bottom.
/// Panels destroyed behind the stack's back count as absent and are dropped before every operation.
/// </summary>
internal static class UIStack
{
    /// <summary>The panel name of a resource path: the part after its last "/".</summary>
    public static string NameOf(string uiPath) => uiPath[(uiPath.LastIndexOf('/') + 1)..];

    public static bool Matches(SceneObject ui, string prefix) => ui.Name.StartsWith(prefix, StringComparison.Ordinal);

    public static List<SceneObject> Live(List<SceneObject> uis)
    {
        uis.RemoveAll(o => !o.IsAlive());
        return uis;
    }

    public static SceneObject? Top(List<SceneObject> uis) => Live(uis) is { Count: > 0 } l ? l[^1] : null;

    public static bool AddUI(World world, List<SceneObject> uis, SceneObject? root, string uiPath, bool isAloneRepeat)
    {
        ArgumentNullException.ThrowIfNull(uiPath);
        if (!isAloneRepeat && Top(uis) is { } top && Matches(top, NameOf(uiPath))) return false;
        var template = world.Resources.Load(uiPath);
        if (template is null) return false;
        return Open(world, uis, root, staging => world.Resources.Instantiate(template, staging));
    }

    public static bool AddUI(World world, List<SceneObject> uis, SceneObject? root, SceneObject? ui, bool isAloneRepeat)
    {
        if (!ui.IsAlive()) return false;
        if (!isAloneRepeat && ReferenceEquals(Top(uis), ui)) return false;
        if (ui.GetComponent<CUI>() is null) return false;
        // The clone is of the object as it is now, built by hand or from a template.
        return Open(world, uis, root, staging => world.Resources.Instantiate(ui, staging));
    }

    /// <summary>
    /// Builds the clone under an inactive holder, so that nothing wakes before the clone is known to be a
    /// panel; a refused clone leaves with its holder without ever having run.
    /// </summary>
    private static bool Open(World world, List<SceneObject> uis, SceneObject? root, Func<Transform, SceneObject> build)
    {
        var staging = new SceneObject(world, "UIStaging");
        staging.SetActive(false);
        var clone = build(staging.Transform);
        var panel = clone.GetComponent<CUI>();
        if (panel is null)
        {
            // At once: a refused open leaves nothing in the scene, not even until the frame ends.
            world.DestroyImmediate(staging);
            return false;
        }
        using (world.BeginBatch())
            clone.Transform.SetParent(root.IsAlive() ? root.Transform : null, worldPositionStays: false);
        world.DestroyImmediate(staging);

        // The panel's Load runs before it is on the stack: the previous top is still the top meanwhile.
        panel.Load();
        uis.Add(clone);
        return true;
    }

    public static bool RemoveUI(List<SceneObject> uis, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var index = Live(uis).FindIndex(o => Matches(o, name));
        if (index < 0) return false;
        var ui = uis[index];
        // Destruction waits for the end of the frame, so the panel's Remove still runs in full.
        ui.Destroy();
        ui.GetComponent<CUI>()?.Remove();
        uis.Remove(ui);
        return true;
    }

    public static bool RemoveUI(List<SceneObject> uis, SceneObject? obj)
    {
        if (obj is null || !Live(uis).Remove(obj)) return false;
        // The panel's own Remove animates it away and destroys it.
        obj.GetComponent<CUI>()?.Remove();
        return true;
    }

    public static bool IsTop(List<SceneObject> uis, string uiName) => Top(uis) is { } top && Matches(top, uiName);

    public static bool IsTop(List<SceneObject> uis, SceneObject? ui) => Top(uis) is { } top && ReferenceEquals(top, ui);

    // Asked every frame by the game's panels: a loop, where a lambda would allocate its closure each time.
    public static bool Exists(List<SceneObject> uis, string uiName)
    {
        foreach (var o in Live(uis))
            if (Matches(o, uiName)) return true;
        return false;
    }

    public static bool Exists(List<SceneObject> uis, SceneObject? ui) => ui is not null && Live(uis).Contains(ui);

    public static SceneObject? Get(List<SceneObject> uis, string name) => Live(uis).FindLast(o => Matches(o, name));
}
