/*
 * Checks that input arriving faster than frames is not lost to a component that looks once per
 * frame. Queue turns a short script into calls on InputState, ticks then release the queued
 * transitions in order, and Describe writes down what a reader sees in each frame. A transition
 * waits for a later frame when its key, pointer or finger has already changed in this one. The
 * recording tests reuse Describe.
 */
using System.Globalization;
using System.Numerics;

namespace Lanefall.Platform.Tests;

public sealed class InputQueueTests
{
    private readonly World _world = new();

    /// <summary>
    /// Queues "down|move|up X Y", "keydown|keyup KEY" and "touchdown|touchmove|touchup|touchcancel FINGER X Y"
    /// transitions, comma separated, all before one tick.
    /// </summary>
    internal static void Queue(InputState input, string script)
    {
        foreach (var part in script.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var w = part.Split(' ');
            // Reads two neighbouring words as X and Y; touches start at 2 because word 1 is the
            // finger. The invariant culture keeps "10.5" readable on any machine.
            Vector2 At(int from = 1) => new(float.Parse(w[from], CultureInfo.InvariantCulture), float.Parse(w[from + 1], CultureInfo.InvariantCulture));
            int Finger() => int.Parse(w[1], CultureInfo.InvariantCulture);
            switch (w[0])
            {
                case "down": input.PointerDown(At()); break;
                case "move": input.PointerMove(At()); break;
                case "up": input.PointerUp(At()); break;
                case "keydown": input.KeyDown(Enum.Parse<Key>(w[1])); break;
                case "keyup": input.KeyUp(Enum.Parse<Key>(w[1])); break;
                case "touchdown": input.TouchDown(Finger(), At(2)); break;
                case "touchmove": input.TouchMove(Finger(), At(2)); break;
                case "touchup": input.TouchUp(Finger(), At(2)); break;
                case "touchcancel": input.TouchCancel(Finger(), At(2)); break;
                // A misspelt verb fails the test instead of quietly queuing nothing.
                default: throw new ArgumentException(part);
            }
        }
    }

    /// <summary>
    /// Frames are parted by " | ". Moves just before a down or up are absorbed by it, and a second
    /// down or up without a change of state is dropped. Order holds across devices: in "keydown B,
    /// keyup B, keydown W" the release must wait for frame 2, and W, queued behind it, waits too.
    /// In the cancel row finger 2 likewise begins in frame 2, behind finger 1's move.
    /// </summary>
    [Theory]
    [InlineData("down 50 50, up 50 50", "down@50,50 | up@50,50")]
    [InlineData("move 10 10, down 50 50, move 60 60, move 70 70, up 70 70", "down@50,50 | up@70,70")]
    [InlineData("down 50 50, up 50 50, down 80 80, up 90 90", "down@50,50 | up@50,50 | down@80,80 | up@90,90")]
    [InlineData("down 50 50, down 60 60, up 60 60, up 70 70", "down@50,50 | up@60,60")]
    [InlineData("keydown B, keyup B, keydown W", "key B down | key B up, key W down")]
    [InlineData("keydown B, down 5 5, keyup B, up 5 5", "key B down, down@5,5 | key B up, up@5,5")]
    [InlineData("touchdown 3 50 50, touchup 3 50 50", "finger 3 Began@50,50 | finger 3 Ended@50,50")]
    [InlineData("touchdown 3 50 50, touchmove 3 60 60, touchmove 3 70 70, touchup 3 75 75", "finger 3 Began@50,50 | finger 3 Ended@75,75")]
    [InlineData("touchdown 1 10 10, touchmove 1 10 10, touchdown 2 20 20, touchup 1 10 10, touchup 2 20 20",
        "finger 1 Began@10,10, finger 2 Began@20,20 | finger 1 Ended@10,10, finger 2 Ended@20,20")]
    [InlineData("touchdown 1 10 10, touchmove 1 30 30, touchdown 2 20 20, touchcancel 2 20 20",
        "finger 1 Began@10,10 | finger 1 Moved@30,30, finger 2 Began@20,20 | finger 1 Stationary@30,30, finger 2 Canceled@20,20")]
    [InlineData("down 5 5, touchdown 1 10 10, up 5 5, touchup 1 10 10", "down@5,5, finger 1 Began@10,10 | up@5,5, finger 1 Ended@10,10")]
    public void Transitions_that_arrive_within_one_frame_are_each_seen_by_a_reader_that_looks_once_a_frame(string script, string frames)
    {
        var seen = new List<string>();
        // The reader gets a throwaway log of its own; its findings go into seen through OnUpdate,
        // once per tick.
        new SceneObject(_world, "Reader").AddComponent(new Probe([], "Reader") { OnUpdate = p => seen.Add(Describe(p.World.Input)) });
        Queue(_world.Input, script);
        // Ticks at least once, then until the queue is empty; the bound of 8 stops a queue that
        // never drains from hanging the test.
        for (var i = 0; i < 8 && (i == 0 || _world.Input.PendingCount > 0); i++) _world.Tick(1f / 60f);
        Assert.Equal(frames, string.Join(" | ", seen));
    }

    [Fact]
    public void Each_accepted_transition_is_reported_stamped_with_the_frame_it_was_queued_for()
    {
        var queued = new List<InputTransition>();
        _world.Input.Queued += queued.Add;

        _world.Input.SetPointer(new Vector2(1, 1), held: true);
        // The Set methods take a state, not an event: repeating the same state reports nothing.
        _world.Input.SetPointer(new Vector2(1, 1), held: true);
        _world.Tick(1f / 60f);
        // Frame 1 is done, so this is stamped 2. The new position travels with the release; no
        // separate move is reported.
        _world.Input.SetPointer(new Vector2(2, 2), held: false);
        _world.Input.SetKeys([Key.Space]);
        _world.Input.SetKeys([Key.Space]);

        Assert.Equal(
            [
                new InputTransition(1, InputTransitionKind.PointerDown, new Vector2(1, 1)),
                new InputTransition(2, InputTransitionKind.PointerUp, new Vector2(2, 2)),
                new InputTransition(2, InputTransitionKind.KeyDown, Key: Key.Space),
            ],
            queued);
    }

    /// <summary>What a component reading the input once in its frame tick sees.</summary>
    internal static string Describe(InputState input)
    {
        var notes = new List<string>();
        // Other keys leave no trace in the text, so scripts have to use these two.
        foreach (var k in new[] { Key.B, Key.W })
        {
            if (input.GetKeyDown(k)) notes.Add($"key {k} down");
            if (input.GetKeyUp(k)) notes.Add($"key {k} up");
        }
        var at = $"{input.PointerPosition.X},{input.PointerPosition.Y}";
        // One pointer note per frame, with a press or release taking precedence over held; an idle
        // pointer adds none.
        if (input.PointerWentDown) notes.Add($"down@{at}");
        else if (input.PointerWentUp) notes.Add($"up@{at}");
        else if (input.PointerHeld) notes.Add($"held@{at}");
        foreach (var t in input.Touches) notes.Add($"finger {t.FingerId} {t.Phase}@{t.Position.X},{t.Position.Y}");
        return string.Join(", ", notes);
    }
}
