/*
 * Checks the event queue: events raised with AddEvent wait until an update, which hands each one
 * to the listener registered under the same name. Most tests tick a world whose FrameDriver runs
 * that update, while two call Update directly. Handlers append to _heard, so its contents and
 * order show what was delivered and when. The constructor sets the current world first, because
 * the EventSystem that the tests reach depends on it.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Frame.Tests;

public sealed class EventSystemTests
{
    private readonly World _world = new();
    private readonly List<string> _heard = [];

    public EventSystemTests()
    {
        World.Current = _world;
        // Without the driver component a tick would not run EventSystem's update, and nothing
        // would be delivered.
        FrameDriver.In(_world);
    }

    /// <summary>
    /// Looked up again on each use and not stored, since the instance changes when World.Current
    /// does.
    /// </summary>
    private static EventSystem Events => EventSystem.Instance;

    /// <summary>
    /// Builds a listener that records its own name on delivery. It still has to be passed to
    /// AddListener.
    /// </summary>
    private Listener Hear(string name, EventType type = EventType.GameStart) =>
        new(type, _ => _heard.Add(name), name);

    [Fact]
    public void An_event_is_delivered_at_the_next_update_never_inside_the_raisers_call()
    {
        Events.AddListener(Hear("GameStart"));

        Assert.True(Events.AddEvent(new Evevt(EventType.GameStart, "GameStart")));
        Assert.Empty(_heard);

        _world.Tick(0.016f);
        Assert.Equal(["GameStart"], _heard);

        // A second tick with nothing raised shows that the delivered event has left the queue.
        _world.Tick(0.016f);
        Assert.Single(_heard);
    }

    [Fact]
    public void A_double_tap_in_one_tick_is_delivered_once_with_the_first_events_data()
    {
        var got = new List<EventData>();
        Events.AddListener(new Listener(EventType.NextLevel, got.Add, "NextLevel"));
        var first = new Evevt(EventType.NextLevel, "NextLevel") { NeedDate = new EventData { AttackType = 1 } };
        var second = new Evevt(EventType.NextLevel, "NextLevel") { NeedDate = new EventData { AttackType = 2 } };

        Assert.True(Events.AddEvent(first));
        // Refused because an event of that name is already waiting. The first one keeps its place
        // and its data, so AttackType arrives as 1 and not 2.
        Assert.False(Events.AddEvent(second));
        _world.Tick(0.016f);

        Assert.Equal(1, Assert.Single(got).AttackType);
    }

    [Fact]
    public void Events_of_different_names_are_delivered_together_in_raising_order()
    {
        // Listeners are registered in a different order from the raising below, so delivery by
        // registration order would fail the test.
        foreach (var name in new[] { "NextLevel", "GameStart", "SaveData" }) Events.AddListener(Hear(name));

        Events.AddEvent(new Evevt(EventType.SaveData, "SaveData"));
        Events.AddEvent(new Evevt(EventType.GameStart, "GameStart"));
        Events.AddEvent(new Evevt(EventType.NextLevel, "NextLevel"));
        _world.Tick(0.016f);

        Assert.Equal(["SaveData", "GameStart", "NextLevel"], _heard);
    }

    [Fact]
    public void Matching_is_by_name_alone_and_exact()
    {
        Events.AddListener(Hear("GameWin", EventType.GameWin));

        // Wrong type but the right name: this one is heard. The next event has the right type but
        // differs in case, and is not.
        Events.AddEvent(new Evevt(EventType.GameLost, "GameWin"));
        Events.AddEvent(new Evevt(EventType.GameWin, "gamewin"));
        _world.Tick(0.016f);

        Assert.Equal(["GameWin"], _heard);
    }

    /// <summary>
    /// Listeners are looked up at delivery and not when the event is raised, so registering late
    /// still works within the same tick.
    /// </summary>
    [Fact]
    public void A_listener_registered_after_the_raise_but_before_the_update_hears_it()
    {
        Events.AddEvent(new Evevt(EventType.GameStart, "GameStart"));
        Events.AddListener(Hear("GameStart"));
        _world.Tick(0.016f);

        Assert.Equal(["GameStart"], _heard);
    }

    [Fact]
    public void An_event_nobody_listens_to_vanishes_and_is_not_delivered_later()
    {
        Events.AddEvent(new Evevt(EventType.GameReStart, "GameReStart"));
        // This update drops the unheard event. If it stayed queued, the listener added next would
        // receive it.
        _world.Tick(0.016f);
        Events.AddListener(Hear("GameReStart"));
        _world.Tick(0.016f);

        Assert.Empty(_heard);
        // The name is free again once the queue was emptied.
        Assert.True(Events.AddEvent(new Evevt(EventType.GameReStart, "GameReStart")));
    }

    /// <summary>
    /// The payload is left unset here, and the handler must still be called with a usable default
    /// value.
    /// </summary>
    [Fact]
    public void The_handler_gets_the_zero_payload_for_an_event_raised_without_one()
    {
        var got = new List<EventData>();
        Events.AddListener(new Listener(EventType.GameStart, got.Add, "GameStart"));
        Events.AddEvent(new Evevt(EventType.GameStart, "GameStart"));
        _world.Tick(0.016f);

        var data = Assert.Single(got);
        Assert.Equal(Vector3.Zero, data.Position);
        Assert.Equal(0, data.AttackType);
    }

    [Fact]
    public void Listeners_are_unique_by_name_and_deleted_by_name()
    {
        var first = Hear("GameWin");
        var impostor = new Listener(EventType.GameWin, _ => _heard.Add("impostor"), "GameWin");

        Assert.True(Events.AddListener(first));
        // The first registration wins; the refused listener must not replace it, which the
        // delivery below confirms.
        Assert.False(Events.AddListener(impostor));
        Events.AddEvent(new Evevt(EventType.GameWin, "GameWin"));
        _world.Tick(0.016f);
        Assert.Equal(["GameWin"], _heard);

        // Deleting with another record of the same name removes the one registered.
        Assert.True(Events.DeleteListener(impostor));
        // The name was freed by the delete above, so deleting by name or by the original object
        // now finds nothing.
        Assert.False(Events.DeleteListener("GameWin"));
        Assert.False(Events.DeleteListener(first));
        Events.AddEvent(new Evevt(EventType.GameWin, "GameWin"));
        _world.Tick(0.016f);
        Assert.Single(_heard);
    }

    /// <summary>
    /// The handler raises its own name again. Taking new events into the running round would loop
    /// without end, while still treating the name as queued would refuse the event. One delivery
    /// per tick shows that neither happens.
    /// </summary>
    [Fact]
    public void An_event_raised_by_a_handler_waits_for_the_next_update()
    {
        Events.AddListener(new Listener(EventType.GameStart, _ =>
        {
            _heard.Add("GameStart");
            Events.AddEvent(new Evevt(EventType.GameStart, "GameStart"));
        }, "GameStart"));
        Events.AddEvent(new Evevt(EventType.GameStart, "GameStart"));

        _world.Tick(0.016f);
        Assert.Single(_heard);
        _world.Tick(0.016f);
        Assert.Equal(2, _heard.Count);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_rest_of_the_round_is_still_delivered()
    {
        Events.AddListener(Hear("GameStart"));
        // Sits between two healthy listeners, so the test sees both what ran before the fault and
        // what must still run after it.
        Events.AddListener(new Listener(EventType.NextLevel, _ => throw new InvalidOperationException("the handler broke"), "NextLevel"));
        Events.AddListener(Hear("SaveData"));
        foreach (var (type, name) in new[] { (EventType.GameStart, "GameStart"), (EventType.NextLevel, "NextLevel"), (EventType.SaveData, "SaveData") })
            Events.AddEvent(new Evevt(type, name));

        // Called directly: a fault that escaped would reach the test instead of the world's guard.
        Events.Update();
        // The second round must add nothing: neither the delivered events nor the failed one may
        // be retried.
        Events.Update();

        Assert.Equal(["GameStart", "SaveData"], _heard);
        Assert.Single(_world.Log.Lines, l => l.Contains("NextLevel", StringComparison.Ordinal) && l.Contains("the handler broke", StringComparison.Ordinal));
        Assert.True(Events.AddEvent(new Evevt(EventType.NextLevel, "NextLevel")), "the failed event left the queue");
    }

    [Fact]
    public void Every_round_empties_the_queue_so_nothing_comes_twice_and_a_new_NextLevel_is_taken()
    {
        Events.AddListener(Hear("NextLevel"));
        Events.AddListener(Hear("GameStart"));

        // Two updates per round: the first delivers, the second would expose a repeat. GameStart
        // joins only in round 2, so the expected list has it once, after the second NextLevel.
        for (var round = 1; round <= 3; round++)
        {
            Assert.True(Events.AddEvent(new Evevt(EventType.NextLevel, "NextLevel")), "NextLevel refused in round " + round);
            if (round == 2) Events.AddEvent(new Evevt(EventType.GameStart, "GameStart"));
            Events.Update();
            Events.Update();
        }

        Assert.Equal(["NextLevel", "NextLevel", "GameStart", "NextLevel"], _heard);
    }

    [Fact]
    public void Each_world_has_its_own_queue_and_listeners()
    {
        Events.AddListener(Hear("GameStart"));
        var other = new World();
        FrameDriver.In(other);
        World.Current = other;
        Events.AddListener(new Listener(EventType.GameStart, _ => _heard.Add("other"), "GameStart"));
        Events.AddEvent(new Evevt(EventType.GameStart, "GameStart"));

        // The other world is current at this point, yet ticking _world must reach _world's own
        // queue, which is empty. Its GameStart listener would otherwise add to _heard.
        _world.Tick(0.016f);
        Assert.Empty(_heard);
        other.Tick(0.016f);
        Assert.Equal(["other"], _heard);
    }
}
