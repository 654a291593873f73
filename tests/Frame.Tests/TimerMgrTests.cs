/*
 * Checks the timer manager through its public calls, with time moved only by the test. A test
 * registers timers and calls Tick, which numbers the frame and ticks the world; the callbacks
 * append to _fires, and the assertion compares that list with the expected frames. The constructor
 * makes the world current and puts the frame driver in it before any timer is registered. The
 * value -1 marks a callback that must not run.
 */
using Lanefall.Platform;

namespace Frame.Tests;

public sealed class TimerMgrTests
{
    private readonly World _world = new();
    private readonly List<int> _fires = [];
    private int _frame;

    public TimerMgrTests()
    {
        World.Current = _world;
        FrameDriver.In(_world);
    }

    private static TimerMgr Timers => TimerMgr.Instance;

    private void Tick(float dt)
    {
        // Counted up before the world ticks, so that a callback running in the first Tick notes
        // frame 1, not 0.
        _frame++;
        _world.Tick(dt);
    }

    /// <summary>
    /// The lambda reads _frame when the timer fires, not when Note is called, so the list holds
    /// firing frames.
    /// </summary>
    private Action Note() => () => _fires.Add(_frame);

    /// <summary>
    /// In the second row a step of 1 s is worth five periods of 0.2 s, yet the timer fires once and
    /// restarts from zero: 0.1, then 0.2, so again in frame 3. In the last row 10 s pass against a
    /// period of 5 s, and five more seconds are needed, up to frame 6.
    /// </summary>
    public static TheoryData<ETimerType, float, float[], int[]> Firings => new()
    {
        // kind, period, frame deltas, frames (1-based) in which it fires
        { ETimerType.OneShot, 1.5f, [1f, 1f, 1f, 1f], [2] },
        { ETimerType.Repeated, 0.2f, [1f, 0.1f, 0.1f], [1, 3] },
        { ETimerType.Repeated, 1f, [0.6f, 0.6f, 0.6f, 0.6f], [2, 4] },
        { ETimerType.Repeated, 0.5f, [0.5f, 0.5f, 0.25f, 0.25f], [1, 2, 4] },
        { ETimerType.Repeated, 0f, [0.01f, 0f, 0.01f], [1, 2, 3] },
        { ETimerType.OneShot, -1f, [0f, 0f], [1] },
        { ETimerType.Repeated, 5f, [10f, 1f, 1f, 1f, 1f, 1f], [1, 6] },
    };

    [Theory]
    [MemberData(nameof(Firings))]
    public void Fires_once_per_update_at_most_and_drops_the_excess(ETimerType type, float period, float[] deltas, int[] expected)
    {
        Assert.True(Timers.AddTimer(new Timer("T", period, type, Note())));
        foreach (var dt in deltas) Tick(dt);

        Assert.Equal(expected, _fires);
    }

    [Fact]
    public void A_one_shot_leaves_after_firing_and_its_key_is_free_again()
    {
        Timers.OneShot("PutNewCube", 1.5f, Note());
        Tick(1f);
        Assert.False(Timers.OneShot("PutNewCube", 0.1f, Note()));
        Tick(1f);
        Assert.Equal([2], _fires);

        Assert.False(Timers.DeleteTimer("PutNewCube"));
        Assert.True(Timers.OneShot("PutNewCube", 0.1f, Note()));
        Tick(1f);
        Assert.Equal([2, 3], _fires);
    }

    [Fact]
    public void A_taken_key_is_refused_and_the_registered_timer_keeps_running_unchanged()
    {
        var original = new Timer("BehaviorTreeJudge", 1f, ETimerType.Repeated, Note());
        Timers.AddTimer(original);
        Tick(0.5f);

        Assert.False(Timers.Repeated("BehaviorTreeJudge", 0.1f, () => _fires.Add(-1)));
        Assert.False(Timers.OneShot("BehaviorTreeJudge", 0.1f, () => _fires.Add(-1)));
        Assert.False(Timers.AddTimer(new Timer("BehaviorTreeJudge", 0.1f, ETimerType.OneShot, () => _fires.Add(-1))));
        // The refused calls must not touch the running record: 0.5 s stay counted, and the next
        // 0.5 s complete the period in frame 2.
        Assert.Equal(0.5f, original.curTime);

        Tick(0.5f);
        Assert.Equal([2], _fires);
    }

    [Fact]
    public void Deleting_stops_a_timer_and_an_unknown_key_is_refused()
    {
        Timers.Repeated("R", 0.1f, Note());
        Tick(0.1f);
        Assert.True(Timers.DeleteTimer("R"));
        Assert.False(Timers.DeleteTimer("R"));
        Tick(0.1f);

        Assert.Equal([1], _fires);
    }

    [Fact]
    public void A_one_shot_that_puts_a_new_timer_under_its_own_key_leaves_the_new_one_in_place()
    {
        Timers.OneShot("PutNewCube", 0.1f, () =>
        {
            _fires.Add(_frame);
            // The firing one-shot is still registered during its own callback, so it can be
            // deleted here and its key reused. Its removal after the callback must then spare the
            // new holder of the key.
            Assert.True(Timers.DeleteTimer("PutNewCube"));
            Assert.True(Timers.OneShot("PutNewCube", 0.25f, Note()));
        });

        // Frame 1 runs the first callback; the new timer then reaches 0.1, 0.2 and 0.3 s in frames
        // 2 to 4, passing 0.25 in frame 4. Frame 5 shows that it does not repeat.
        for (var i = 0; i < 5; i++) Tick(0.1f);

        // The new record counts from the next Update and fires once, 0.25 s later.
        Assert.Equal([1, 4], _fires);
        Assert.True(Timers.OneShot("PutNewCube", 1f, Note()));
    }

    [Fact]
    public void Callbacks_may_change_the_timers_the_changes_apply_from_the_next_update()
    {
        Timers.OneShot("a", 0f, () =>
        {
            _fires.Add(_frame);
            // Same key as the one firing: the one-shot has not left yet, so this is refused.
            Assert.False(Timers.OneShot("a", 0f, () => _fires.Add(-1)));
            Timers.DeleteTimer("b");
            // Adding 100 tells this timer from "a": registered in frame 1, it first runs in frame
            // 2 and logs 102.
            Timers.Repeated("c", 0f, () => _fires.Add(100 + _frame));
        });
        Timers.Repeated("b", 0f, () => _fires.Add(-2));

        Tick(0.1f);
        Tick(0.1f);

        // "b" may or may not have fired before "a" in the first pass; it never fires after it was deleted.
        Assert.DoesNotContain(-1, _fires);
        Assert.True(_fires.Count(f => f == -2) <= 1);
        Assert.Equal([1, 102], _fires.Where(f => f != -2));
    }

    [Fact]
    public void Timers_fire_in_the_order_they_were_added_and_one_added_again_goes_last()
    {
        var order = new List<string>();
        foreach (var key in new[] { "first", "second", "third" }) Timers.Repeated(key, 0f, () => order.Add(key));
        Assert.True(Timers.DeleteTimer("first"));
        // A map that reuses the freed place would walk this one first.
        Timers.Repeated("fourth", 0f, () => order.Add("fourth"));
        Timers.Repeated("first", 0f, () => order.Add("first"));

        Tick(0.1f);

        Assert.Equal(["second", "third", "fourth", "first"], order);
    }
}
