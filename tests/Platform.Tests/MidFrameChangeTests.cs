/*
 * Changes a small scene from inside B's update, when A has already ticked and C has not, and
 * checks the rest of the frame. The constructor makes A, B and C in that order, plus an inactive
 * object, then ticks once and clears the log, so the first-frame steps are over before a test
 * begins. A test hooks a probe's OnUpdate, ticks, and compares Frame(), the log joined into one
 * string. The remaining tests use the same scene for late starts, the active flag and component
 * look-ups.
 */
namespace Lanefall.Platform.Tests;

/// <summary>
/// Changes made by one component's frame tick to the components that tick around it: the rest of the frame sees
/// the change at once, in creation order, and no component ticks twice.
/// </summary>
public sealed class MidFrameChangeTests
{
    private readonly World _world = new();
    private readonly List<string> _log = [];
    private readonly SceneObject _a, _b, _c, _off;

    public MidFrameChangeTests()
    {
        _a = new SceneObject(_world, "A");
        _a.Probe(_log);
        _b = new SceneObject(_world, "B");
        _b.Probe(_log);
        _c = new SceneObject(_world, "C");
        _c.Probe(_log);
        // Carries no probe and so never logs; it serves as an inactive parent to move things
        // under.
        _off = new SceneObject(_world, "Off");
        _off.SetActive(false);
        _world.Tick(0.1f);
        _log.Clear();
    }

    /// <summary>
    /// In these rows A is behind the walk and C ahead of it. Switching A off costs it only the late
    /// tick, since its update is done, while C loses both. Switched off and on again, C still gets
    /// its update, but A does not get a second one, because B is still in the list and marks the
    /// place. The late pass then takes whatever is active by that time.
    /// </summary>
    [Theory]
    [InlineData("deactivate A", "A.Update B.Update A.OnDisable C.Update B.LateUpdate C.LateUpdate")]
    [InlineData("deactivate C", "A.Update B.Update C.OnDisable A.LateUpdate B.LateUpdate")]
    [InlineData("deactivate B", "A.Update B.Update B.OnDisable C.Update A.LateUpdate C.LateUpdate")]
    [InlineData("deactivate and reactivate C", "A.Update B.Update C.OnDisable C.OnEnable C.Update A.LateUpdate B.LateUpdate C.LateUpdate")]
    [InlineData("deactivate and reactivate A", "A.Update B.Update A.OnDisable A.OnEnable C.Update A.LateUpdate B.LateUpdate C.LateUpdate")]
    [InlineData("disable C", "A.Update B.Update C.OnDisable A.LateUpdate B.LateUpdate")]
    [InlineData("move C under an inactive parent", "A.Update B.Update C.OnDisable A.LateUpdate B.LateUpdate")]
    [InlineData("add a component to C", "A.Update B.Update D.Awake D.OnEnable C.Update A.LateUpdate B.LateUpdate C.LateUpdate")]
    // The walk stands just after the last component it passed that is still in the list: one that leaves and
    // comes back with no such component after it (B itself; A once B has left) is ahead of it again.
    [InlineData("deactivate and reactivate B", "A.Update B.Update B.OnDisable B.OnEnable B.Update C.Update A.LateUpdate B.LateUpdate C.LateUpdate")]
    [InlineData("deactivate B, then deactivate and reactivate A", "A.Update B.Update B.OnDisable A.OnDisable A.OnEnable A.Update C.Update A.LateUpdate C.LateUpdate")]
    [InlineData("deactivate A and C, then reactivate C", "A.Update B.Update A.OnDisable C.OnDisable C.OnEnable C.Update B.LateUpdate C.LateUpdate")]
    public void A_change_made_in_a_frame_tick_holds_for_the_rest_of_that_frame(string change, string expected)
    {
        // Needed where B switches itself off and on: its update runs again in the same frame, and
        // without the flag it would repeat the change without end.
        var done = false;
        _b.GetComponent<Probe>()!.OnUpdate = _ =>
        {
            if (done) return;
            done = true;
            // The names must match the rows exactly; one without a case would change nothing, and
            // the frame would log as usual.
            switch (change)
            {
                case "deactivate A": _a.SetActive(false); break;
                case "deactivate B": _b.SetActive(false); break;
                case "deactivate C": _c.SetActive(false); break;
                case "deactivate and reactivate C": _c.SetActive(false); _c.SetActive(true); break;
                case "deactivate and reactivate A": _a.SetActive(false); _a.SetActive(true); break;
                case "disable C": _c.GetComponent<Probe>()!.Enabled = false; break;
                case "move C under an inactive parent": _c.Transform.SetParent(_off.Transform); break;
                // D wakes at once on C's object but has not started, so the expected frame has no
                // D.Update or D.LateUpdate.
                case "add a component to C": _c.Probe(_log, "D"); break;
                case "deactivate and reactivate B": _b.SetActive(false); _b.SetActive(true); break;
                case "deactivate B, then deactivate and reactivate A": _b.SetActive(false); _a.SetActive(false); _a.SetActive(true); break;
                case "deactivate A and C, then reactivate C": _a.SetActive(false); _c.SetActive(false); _c.SetActive(true); break;
            }
        };

        _world.Tick(0.1f);

        Assert.Equal(expected, Frame());
    }

    [Fact]
    public void A_started_component_switched_on_by_an_earlier_one_ticks_in_the_same_frame_and_one_behind_it_ticks_late_only()
    {
        // A and C had their Start in the constructor's tick, so switching them on again brings
        // OnEnable but no second Start.
        _a.SetActive(false);
        _c.SetActive(false);
        _world.Tick(0.1f);
        _log.Clear();
        _b.GetComponent<Probe>()!.OnUpdate = _ =>
        {
            _a.SetActive(true);
            _c.SetActive(true);
            _b.GetComponent<Probe>()!.OnUpdate = null;
        };

        _world.Tick(0.1f);

        // A comes back behind B and misses the updates, but the late pass goes through the list
        // from its beginning and includes it.
        Assert.Equal("B.Update A.OnEnable C.OnEnable C.Update A.LateUpdate B.LateUpdate C.LateUpdate", Frame());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_that_woke_switched_off_starts_on_the_frame_after_it_is_switched_on(bool byParent)
    {
        var late = new SceneObject(_world, "Late");
        // The parent is set before the probe is added, so that the component is created on an
        // inactive object. The other case can clear the flag only afterwards, as the component
        // must exist first.
        if (byParent) late.Transform.SetParent(_off.Transform);
        var probe = late.Probe(_log);
        if (!byParent) probe.Enabled = false;
        _world.Ticks(3);
        Assert.DoesNotContain("Late.Start", _log);

        if (byParent) late.Transform.SetParent(null);
        else probe.Enabled = true;
        _log.Clear();
        _world.Tick(0.1f);

        // Leaves out OnEnable, so the check is that Start comes before any other step of Late; the
        // update must then follow in the same frame.
        Assert.Equal("Late.Start", _log.First(l => l.StartsWith("Late.", StringComparison.Ordinal) && l != "Late.OnEnable"));
        Assert.Contains("Late.Update", _log);
    }

    [Fact]
    public void The_active_flag_follows_every_parent_and_flag_change_of_the_chain()
    {
        var child = _a.Child("Child");
        var grandchild = child.Child("Grandchild");

        // The flag is read right after each change, with no tick between, and two levels down, so
        // a change has to reach the whole subtree at once.
        child.Transform.SetParent(_off.Transform);
        Assert.False(grandchild.ActiveInHierarchy);

        _off.SetActive(true);
        Assert.True(grandchild.ActiveInHierarchy);

        // With child's own flag off, switching the parent off and on must not bring grandchild
        // back; only child's own flag does.
        child.SetActive(false);
        _off.SetActive(false);
        _off.SetActive(true);
        Assert.False(grandchild.ActiveInHierarchy);

        child.SetActive(true);
        Assert.True(grandchild.ActiveInHierarchy);

        grandchild.Destroy();
        // The flag is checked after a tick has passed since Destroy: a destroyed object counts as
        // inactive even under active parents.
        _world.Tick(0.1f);
        Assert.False(grandchild.ActiveInHierarchy);
    }

    [Fact]
    public void Looking_up_components_into_a_reused_list_finds_only_live_ones_on_active_objects_in_creation_order()
    {
        var found = new List<Probe>();
        _world.FindComponents(found);
        Assert.Equal(["A", "B", "C"], found.Select(p => p.Label));

        _b.SetActive(false);
        var d = new SceneObject(_world, "D").Probe(_log);
        _a.Destroy();
        _world.Tick(0.1f);
        // The list still holds A, B and C from the first look-up; getting just C and D shows that
        // it is refilled, not appended to.
        _world.FindComponents(found);
        Assert.Equal(["C", "D"], found.Select(p => p.Label));

        // Including inactive objects brings B back in its creation place, but not A, which is
        // destroyed.
        _world.FindComponents(found, includeInactive: true);
        Assert.Equal(["B", "C", "D"], found.Select(p => p.Label));
        Assert.Same(d, found[^1]);
    }

    private string Frame() => string.Join(" ", _log);
}
