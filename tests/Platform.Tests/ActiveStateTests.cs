/*
 * Checks how active state passes down the object tree and what it does to component callbacks and
 * look-ups. An object counts as active only when it and its ancestors are switched on. Probe
 * components write "Name.Callback" lines to the shared _log, so the tests compare exact order and
 * clear the log between steps. Marker components serve as targets for the searches. Time moves
 * only when a test ticks the world.
 */
namespace Lanefall.Platform.Tests;

public sealed class ActiveStateTests
{
    private readonly World _world = new();
    private readonly List<string> _log = [];

    [Fact]
    public void Deactivating_tells_the_object_and_its_active_descendants_and_stops_their_ticks()
    {
        var root = new SceneObject(_world, "Root");
        root.Probe(_log);
        root.Child("Child").Probe(_log);
        var off = root.Child("Off");
        off.Probe(_log);
        off.SetActive(false);
        // This tick gets the first-time callbacks over with, so that Start cannot turn up in the
        // later lists.
        _world.Tick(0.1f);
        _log.Clear();

        // Off was already inactive, so it gets no second OnDisable.
        root.SetActive(false);
        Assert.Equal(["Root.OnDisable", "Child.OnDisable"], _log);
        _log.Clear();
        _world.Ticks(2);
        Assert.Empty(_log);

        // Off stays silent because its own switch is still off; activating an ancestor does not
        // override it. In the tick that follows, the Update calls all come before the first
        // LateUpdate.
        root.SetActive(true);
        Assert.Equal(["Root.OnEnable", "Child.OnEnable"], _log);
        _log.Clear();
        _world.Tick(0.1f);
        Assert.Equal(["Root.Update", "Child.Update", "Root.LateUpdate", "Child.LateUpdate"], _log);
        Assert.False(off.ActiveInHierarchy);
    }

    [Fact]
    public void Components_under_an_inactive_parent_wake_and_start_only_once_activated()
    {
        var parent = new SceneObject(_world, "Parent");
        // The parent is switched off before the child gets its component, so even Awake is held
        // back until activation.
        parent.SetActive(false);
        var child = parent.Child("Child");
        child.Probe(_log);
        _world.Tick(0.1f);
        Assert.Empty(_log);

        parent.SetActive(true);
        _world.Tick(0.1f);
        Assert.Equal(["Child.Awake", "Child.OnEnable", "Child.Start", "Child.Update", "Child.LateUpdate"], _log);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates()
    {
        var parent = new SceneObject(_world, "Parent");
        parent.SetActive(false);
        var o = new SceneObject(_world, "O");
        o.Probe(_log);
        // Drops the callbacks from adding the probe to an active object, leaving only what the
        // move causes.
        _log.Clear();
        o.Transform.SetParent(parent.Transform);
        Assert.False(o.ActiveInHierarchy);
        Assert.Equal(["O.OnDisable"], _log);
    }

    [Fact]
    public void Look_ups_skip_inactive_objects_unless_asked_to_include_them()
    {
        var root = new SceneObject(_world, "Root");
        var shown = root.Child("Shown");
        shown.AddComponent<Marker>();
        var hidden = root.Child("Hidden");
        var hiddenMarker = hidden.AddComponent<Marker>();
        var deep = hidden.Child("Deep");
        deep.AddComponent<Marker>();
        hidden.SetActive(false);

        // Deep was never switched off itself; it is left out because its parent Hidden is.
        Assert.Null(_world.Find("Hidden"));
        Assert.Null(_world.Find("Deep"));
        Assert.Same(deep, _world.Find("Deep", includeInactive: true));
        Assert.Equal([shown.GetComponent<Marker>()!], root.GetComponentsInChildren<Marker>());
        Assert.Equal([shown.GetComponent<Marker>()!, hiddenMarker, deep.GetComponent<Marker>()!], root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Single(_world.FindComponents<Marker>());
        // The object being asked is subject to the same rule: its own marker is skipped while it
        // is inactive.
        Assert.Null(hidden.GetComponentInChildren<Marker>());
        Assert.Same(hiddenMarker, hidden.GetComponentInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void Components_in_children_come_in_scene_tree_order()
    {
        var root = new SceneObject(_world, "Root");
        var a = root.Child("A");
        var b = root.Child("B");
        var a1 = a.Child("A1");
        // Added out of tree order, so creation order would give a different answer.
        var mb = b.AddComponent<Marker>();
        var ma1 = a1.AddComponent<Marker>();
        var ma = a.AddComponent<Marker>();
        // The order is depth first with a parent before its children: A, A1, B. By creation it
        // would be B, A1, A.
        Assert.Equal([ma, ma1, mb], root.GetComponentsInChildren<Marker>());
        // The search upwards starts at the object itself, so A1 finds its own marker, while the
        // bare Leaf goes up to A.
        Assert.Same(ma1, a1.GetComponentInParent<Marker>());
        Assert.Same(ma, a.Child("Leaf").GetComponentInParent<Marker>());
    }

    [Fact]
    public void Find_by_tag_reaches_children_without_components()
    {
        var root = new SceneObject(_world, "Root");
        var wall = root.Child("Wall");
        wall.Tag = "Wall";
        // Neither object has had a component added, so a tag search that went through components
        // would miss the wall.
        Assert.Same(wall, _world.FindWithTag("Wall"));
        wall.SetActive(false);
        Assert.Null(_world.FindWithTag("Wall"));
    }
}
