/*
 * Checks routines written as a static function of a step number against iterators, and the handles
 * that starting a routine returns. The host component logs lines stamped with the frame, so equal
 * logs mean equal timing as well as equal order. A step function returns what to wait for, and the
 * runner calls it again with the next number, or with the same one when told to repeat.
 */
using System.Collections;

namespace Lanefall.Platform.Tests;

/// <summary>Routines of numbered steps, and what the runner keeps of ended routines.</summary>
public sealed class StepRoutineTests
{
    private readonly World _world = new();

    private StepHost Host() => new SceneObject(_world, "Host").AddComponent<StepHost>();

    // The same routine as an iterator and as numbered steps: a line at once, one after 0.25 s, one a frame
    // later, three frames of a loop, one after a wait of nothing, then the end.
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 60f)]
    [InlineData(0.3f)]
    public void Numbered_steps_run_at_the_same_frames_as_the_iterator_they_replace(float dt)
    {
        var iterated = Host();
        var stepped = Host();
        iterated.StartCoroutine("R", Iterated(iterated));
        stepped.StartCoroutine("R", stepped, StepHost.Steps);
        // At 1/60 s the wait of 0.25 s takes 15 frames, and the remaining steps run in frames 16
        // to 20, so 20 ticks are just enough for the last line. At 0.1 s the wait ends in frame 3
        // and the routine in frame 8.
        for (var i = 0; i < 20; i++) _world.Tick(dt);

        // Start, waited, next frame, three loops and end make seven lines; without the count, two
        // logs cut short alike would pass.
        Assert.Equal(7, iterated.Log.Count);
        Assert.Equal(iterated.Log, stepped.Log);
    }

    private IEnumerator Iterated(StepHost h)
    {
        h.Note("start");
        yield return new WaitForSeconds(0.25f);
        h.Note("waited");
        yield return null;
        h.Note("next frame");
        for (h.Turns = 0; h.Turns < 3; h.Turns++)
        {
            h.Note("loop");
            yield return null;
        }
        yield return new WaitForSeconds(0f);
        h.Note("end");
    }

    [Fact]
    public void Each_routine_keeps_what_it_was_started_with()
    {
        var host = Host();
        host.StartCoroutine("Say", host, "first", StepHost.Say);
        host.StartCoroutine("Say", host, "second", StepHost.Say);
        _world.Ticks(3);
        // Step 0 of both runs at the start and step 1 in the first tick, in starting order; step 2
        // ends without a line.
        Assert.Equal(["0:first", "0:second", "1:first", "1:second"], host.Log);
    }

    [Fact]
    public void A_step_that_stops_its_own_routine_ends_it()
    {
        var host = Host();
        var routine = host.StartCoroutine("Halt", host, StepHost.Halting);
        _world.Ticks(3);
        Assert.False(routine.IsRunning);
        Assert.Equal(["halting"], host.Log);
    }

    // The runner reuses its record of an ended routine for the next one; a handle to the old one must stay ended
    // and must not reach the new one.
    [Fact]
    public void A_handle_to_an_ended_routine_stays_ended_when_its_record_is_reused()
    {
        var host = Host();
        var first = host.StartCoroutine("Say", host, "first", StepHost.Say);
        // The routine ends in the second of these ticks, so its record is free before the next
        // routine starts.
        _world.Ticks(3);
        Assert.False(first.IsRunning);

        var second = host.StartCoroutine(host.Forever());
        Assert.True(second.IsRunning);
        Assert.NotEqual(first, second);
        // Stopping through the old handle must do nothing, although the new routine may occupy the
        // same record.
        host.StopCoroutine(first);
        _world.Ticks(2);
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
    }

    [Fact]
    public void Steps_run_on_the_component_that_starts_them()
    {
        var a = Host();
        var b = Host();
        // The state object passed in must be the component the call is made on; another one is
        // refused with an exception at the start.
        Assert.Throws<ArgumentException>(() => a.StartCoroutine("R", b, StepHost.Steps));
    }
}

internal sealed class StepHost : Component
{
    public List<string> Log { get; } = [];
    /// <summary>
    /// Holds the loop counter between calls, since a step function has no locals that outlive a
    /// step.
    /// </summary>
    public int Turns;

    public void Note(string line) => Log.Add($"{World.Time.FrameCount}:{line}");

    public static RoutineStep Steps(StepHost h, int step)
    {
        switch (step)
        {
            case 0:
                h.Note("start");
                return RoutineStep.Wait(0.25f);
            case 1:
                h.Note("waited");
                return RoutineStep.NextFrame;
            case 2:
                h.Note("next frame");
                h.Turns = 0;
                // The first turn of the loop belongs to this step, because the iterator enters its
                // loop in the same frame.
                h.Note("loop");
                return RoutineStep.NextFrame;
            case 3:
                // Turns goes to 1 and 2, each logging a line, then to 3, which leaves the loop;
                // with the line from the step before, that makes three.
                if (++h.Turns < 3)
                {
                    h.Note("loop");
                    // Runs this same step again in the next frame instead of moving on.
                    return RoutineStep.Repeat;
                }
                return RoutineStep.Wait(0f);
            default:
                h.Note("end");
                return RoutineStep.End;
        }
    }

    public static RoutineStep Say(StepHost h, string line, int step)
    {
        if (step == 2) return RoutineStep.End;
        h.Log.Add($"{step}:{line}");
        return RoutineStep.NextFrame;
    }

    public static RoutineStep Halting(StepHost h, int step)
    {
        h.Log.Add("halting");
        h.StopCoroutine("Halt");
        // The routine has already been stopped by name, so this request for another frame must not
        // revive it.
        return RoutineStep.NextFrame;
    }

    public IEnumerator Forever()
    {
        while (true) yield return null;
    }
}
