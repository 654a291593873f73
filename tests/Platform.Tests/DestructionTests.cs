/*
 * Checks how objects and components leave a world. Destroy and DestroySelf mark their target,
 * which stays usable until the running or next Tick ends; only then do OnDestroy and the removal
 * from lookups happen. The tests drive ticks by hand and read the outcome from liveness checks,
 * lookups and the shared log that the probes write to.
 */
namespace Lanefall.Platform.Tests;

public sealed class DestructionTests
{
    private readonly World _world = new();
    private readonly List<string> _log = [];

    [Fact]
    public void A_destroyed_object_stays_until_the_end_of_the_frame_then_is_absent_everywhere()
    {
        var board = new SceneObject(_world, "Board");
        var unit = board.Child("Unit");
        var unitProbe = unit.Probe(_log);
        var part = unit.Child("Part");
        var marker = part.AddComponent<Marker>();
        var aliveInLateTick = false;
        board.Probe(_log).OnUpdate = _ => unit.Destroy();
        // Runs after the Update that asked for the destruction, in the same frame: the unit is
        // marked but must still be alive.
        board.GetComponent<Probe>()!.OnLateUpdate = _ => aliveInLateTick = unit.IsAlive() && unit.IsDestroyPending;
        _world.Tick(0.1f);

        Assert.True(aliveInLateTick);
        Assert.False(unit.IsAlive());
        Assert.False(part.IsAlive());
        Assert.False(unitProbe.IsAlive());
        Assert.False(marker.IsAlive());
        Assert.False(unit.Transform.IsAlive());
        Assert.Null(_world.Find("Unit"));
        Assert.Null(_world.Find("Part", includeInactive: true));
        Assert.Null(board.Transform.Find("Unit"));
        Assert.DoesNotContain(unit.Transform, board.Transform.Children);
        Assert.Empty(board.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Empty(_world.FindComponents<Marker>(includeInactive: true));
        Assert.Null(unit.GetComponent<Probe>());
        Assert.True(unit.SameAs(null));
        Assert.Null(unitProbe.OrNull());
        // The board alone remains; Part went down with Unit although nobody destroyed it directly.
        Assert.Equal(1, _world.LiveObjectCount);
        Assert.Equal(1, _log.Count(l => l == "Unit.OnDisable"));
        Assert.Equal(1, _log.Count(l => l == "Unit.OnDestroy"));
    }

    [Fact]
    public void A_destroyed_object_gets_no_more_steps_and_a_second_destroy_is_harmless()
    {
        var o = new SceneObject(_world, "A");
        o.Probe(_log);
        _world.Tick(0.1f);
        o.Destroy();
        o.Destroy();
        _world.Tick(0.1f);
        // The tick above carried out the destruction and logged it, so anything logged from here
        // on would be a step given to a dead object.
        _log.Clear();
        _world.Ticks(2);
        o.Destroy();
        Assert.Empty(_log);
    }

    /// <summary>
    /// The frame is the first whose summed time reaches the delay: 0.25 at 0.1 a tick passes 0.1
    /// and 0.2 and falls due at 0.3, in frame 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(0.25f, 0.1f, 3)]
    [InlineData(1f, 0.5f, 2)]
    public void A_delayed_destruction_happens_in_the_frame_its_time_is_reached(float delay, float dt, int frame)
    {
        var o = new SceneObject(_world, "A");
        o.Destroy(delay);
        _world.Ticks(frame - 1, dt);
        Assert.True(o.IsAlive());
        _world.Tick(dt);
        Assert.False(o.IsAlive());
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var o = new SceneObject(_world, "A");
        var probe = o.Probe(_log);
        probe.DestroySelf();
        // The lookup still finds the component, since the removal waits for the end of the next
        // tick.
        Assert.Same(probe, o.GetComponent<Probe>());
        _world.Tick(0.1f);
        Assert.True(o.IsAlive());
        Assert.Null(o.GetComponent<Probe>());
        Assert.False(probe.IsAlive());
        Assert.Contains("A.OnDestroy", _log);
    }

    [Fact]
    public void Destruction_asked_while_destroying_happens_in_the_same_frame()
    {
        var a = new SceneObject(_world, "A");
        var b = new SceneObject(_world, "B");
        // B's destruction is requested from within A's OnDestroy, so the end-of-frame pass has to
        // pick up requests made while it runs.
        a.AddComponent(new DestroyOnDestroy(b));
        a.Destroy();
        _world.Tick(0.1f);
        Assert.False(b.IsAlive());
    }

    private sealed class DestroyOnDestroy(SceneObject other) : Component
    {
        protected override void OnDestroy() => other.Destroy();
    }
}
