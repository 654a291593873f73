/*
 * Pins down when iterator routines run and what ends them. Tests start a routine on a bare
 * component, advance the world by a fixed time step and read a shared log to see which parts have
 * run. Starting a routine already runs it up to its first yield, so entries can exist before the
 * first tick.
 */
using System.Collections;

namespace Lanefall.Platform.Tests;

public sealed class RoutineTests
{
    private readonly World _world = new();
    private readonly List<string> _log = [];

    /// <summary>
    /// The component itself does nothing; it only owns the routines.
    /// </summary>
    private Marker Host(string name = "Host") => new SceneObject(_world, name).AddComponent<Marker>();

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_one_step_per_frame()
    {
        Host().StartCoroutine(Steps());
        Assert.Equal(["0"], _log);
        _world.Tick(0.1f);
        Assert.Equal(["0", "1"], _log);
        _world.Tick(0.1f);
        Assert.Equal(["0", "1", "2"], _log);

        IEnumerator Steps()
        {
            _log.Add("0");
            yield return null;
            _log.Add("1");
            yield return null;
            _log.Add("2");
        }
    }

    /// <summary>
    /// The resume falls in the first frame whose summed time reaches the wait: 0.25 s at 0.1 s a
    /// frame resumes in frame 3, since 0.2 is too short. A wait of 0 still costs one frame. 0.5 s
    /// and 3.1 s are whole numbers of 1/60 s frames (30 and 186), so rounding in the sum must not
    /// make them a frame late.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(0.25f, 0.1f, 3)]
    [InlineData(1f, 0.5f, 2)]
    [InlineData(0f, 0.1f, 1)]
    [InlineData(3.1f, 1f / 60f, 186)]
    public void A_wait_of_seconds_resumes_in_the_first_frame_that_reaches_it(float seconds, float dt, int frame)
    {
        var routine = Host().StartCoroutine(Wait(seconds));
        // Stops one frame short, so the empty log shows that the routine does not resume early.
        _world.Ticks(frame - 1, dt);
        Assert.Empty(_log);
        _world.Tick(dt);
        Assert.Equal(["done"], _log);
        Assert.False(routine.IsRunning);
    }

    private IEnumerator Wait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _log.Add("done");
    }

    private static IEnumerator Pause(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    [Fact]
    public void A_nested_iterator_runs_inline_and_a_started_routine_is_waited_for()
    {
        var host = Host();
        host.StartCoroutine(Outer());
        // Ten frames make 1 s, enough for the nested 0.2 s and the started 0.3 s waited for in
        // turn.
        _world.Ticks(10);
        Assert.Equal(["outer", "inner", "after inner", "other", "after other"], _log);

        IEnumerator Outer()
        {
            _log.Add("outer");
            yield return Inner();
            _log.Add("after inner");
            // Here the outer routine waits on the handle of a separate routine, not on an iterator
            // run as part of itself.
            yield return host.StartCoroutine(Pause(0.3f).Then(() => _log.Add("other")));
            _log.Add("after other");
        }

        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.2f);
            _log.Add("inner");
        }
    }

    [Fact]
    public void Stopping_by_name_stops_only_that_routine_of_that_component()
    {
        var a = Host("A");
        var b = Host("B");
        // Two names on one component and the same name on another: stopping by name must match
        // both the component and the name.
        a.StartCoroutine("I_Fall", Pause(0.2f).Then(() => _log.Add("a fall")));
        a.StartCoroutine("I_Dead", Pause(0.2f).Then(() => _log.Add("a dead")));
        b.StartCoroutine("I_Fall", Pause(0.2f).Then(() => _log.Add("b fall")));
        a.StopCoroutine("I_Fall");
        _world.Ticks(3);
        Assert.Equal(["a dead", "b fall"], _log);
    }

    // Destruction happens at the end of its frame, so that frame's resume still runs; nothing runs after.
    [Theory]
    [InlineData("deactivate self", 0)]
    [InlineData("deactivate parent", 0)]
    [InlineData("destroy self", 1)]
    [InlineData("destroy parent", 1)]
    [InlineData("stop all", 0)]
    public void A_routine_stops_for_good_with_its_object(string ending, int stepsAfter)
    {
        var parent = new SceneObject(_world, "Parent");
        var self = parent.Child("Self");
        var host = self.AddComponent<Marker>();
        var routine = host.StartCoroutine(Forever());
        _world.Tick(0.1f);
        // Drops the entries from the start and the first tick, so that only steps after the ending
        // are counted.
        _log.Clear();

        switch (ending)
        {
            case "deactivate self": self.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy self": self.Destroy(); break;
            case "destroy parent": parent.Destroy(); break;
            default: host.StopAllCoroutines(); break;
        }
        // Destroyed hosts keep their routine running until the frame ends; deactivating or
        // stopping ends it at once.
        Assert.Equal(ending.StartsWith("destroy", StringComparison.Ordinal), routine.IsRunning);
        _world.Tick(0.1f);
        // Switching the objects on again must not bring the routine back.
        self.SetActive(true);
        parent.SetActive(true);
        _world.Ticks(3);

        Assert.Equal(stepsAfter, _log.Count);
        Assert.False(routine.IsRunning);
    }

    private IEnumerator Forever()
    {
        while (true)
        {
            _log.Add("tick");
            yield return null;
        }
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var host = Host();
        host.GameObject.SetActive(false);
        // The handle comes back already ended, and the body does not even run to its first yield,
        // so the log stays empty after reactivation.
        var routine = host.StartCoroutine(Forever());
        Assert.False(routine.IsRunning);
        host.GameObject.SetActive(true);
        _world.Ticks(2);
        Assert.Empty(_log);
    }

    [Fact]
    public void Disabling_the_component_alone_does_not_stop_its_routines()
    {
        var host = Host();
        host.StartCoroutine(Wait(0.2f));
        host.Enabled = false;
        _world.Ticks(2);
        Assert.Equal(["done"], _log);
    }
}

internal static class RoutineComposition
{
    /// <summary>Runs <paramref name="first"/>, then <paramref name="then"/>.</summary>
    public static IEnumerator Then(this IEnumerator first, Action then)
    {
        // The action runs only once the first iterator has finished, so a routine stopped during
        // its wait never reaches it.
        yield return first;
        then();
    }
}
