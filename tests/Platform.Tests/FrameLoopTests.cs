/*
 * Checks how a FrameLoop turns uneven frame times into fixed world steps. Each RunFrame takes the
 * elapsed time from the clock, adds it to the leftover, runs the whole steps that fit, and
 * presents once. Scripted clocks supply the times, while a logging presenter and driver write to
 * one shared list, so that the order of calls can be compared. Run repeats frames until a limit, a
 * quit or a stop ends it.
 */
namespace Lanefall.Platform.Tests;

public sealed class FrameLoopTests
{
    private const double Ms = 0.001;
    private const double StepMs = 1000.0 / 60.0;

    private readonly World _world = new();
    private readonly List<string> _log = [];

    /// <summary>
    /// First row, with steps of 16.667 ms: 5 runs nothing; 5 + 40 = 45 runs 2 and leaves 11.667;
    /// 511.667 would pay for 30 but runs 5, and 11.667 is kept; 16.667 then runs 1 and leaves
    /// nothing.
    /// </summary>
    [Theory]
    // A short frame steps nothing and keeps its time; a long one steps what it paid for and keeps the rest;
    // a stall steps at most the cap, drops the backlog, and keeps only its part of a step.
    [InlineData(new[] { 5.0, 40.0, 500.0, 5.0 }, new[] { 0, 2, 5, 1 }, new[] { 5.0, 11.667, 11.667, 0.0 })]
    [InlineData(new[] { StepMs, StepMs, StepMs }, new[] { 1, 1, 1 }, new[] { 0.0, 0.0, 0.0 })]
    [InlineData(new[] { 8.0, 8.0, 8.0, 8.0 }, new[] { 0, 0, 1, 0 }, new[] { 8.0, 16.0, 7.333, 15.333 })]
    public void Uneven_frame_times_run_whole_fixed_steps_capped_per_frame_and_keep_the_leftover(
        double[] frameMs, int[] stepsPerFrame, double[] leftoverMs)
    {
        var clock = new ScriptedClock(frameMs.Select(ms => ms * Ms));
        var presenter = new LoggingPresenter(_log);
        var loop = new FrameLoop(_world, clock, presenter) { MaxStepsPerFrame = 5 };
        _world.Tick(FrameLoop.Step); // past the first frame, which always steps before anything is shown

        for (var i = 0; i < frameMs.Length; i++)
        {
            Assert.Equal(stepsPerFrame[i], loop.RunFrame());
            Assert.Equal(leftoverMs[i], loop.Leftover / Ms, 2);
        }

        // The extra 1 is the tick made by hand above; the first row gives 1 + 8 = 9 frames, or
        // 0.15 s.
        var total = 1 + stepsPerFrame.Sum();
        Assert.Equal(total, _world.Time.FrameCount);
        Assert.Equal(total / 60.0, _world.Time.TimeSinceStart, 4);
        Assert.Equal(FrameLoop.Step, _world.Time.DeltaTime);
        // Frames that ran no step are presented too.
        Assert.Equal(frameMs.Length, presenter.Presented);
    }

    [Fact]
    public void Drivers_write_before_each_step_the_presenter_follows_the_steps_and_the_frame_limit_ends_the_run()
    {
        var presenter = new LoggingPresenter(_log);
        // 40 ms pays for 2 steps and leaves 6.667 ms; the next frame could pay for 2 more, but the
        // limit of 3 cuts it to one and the third time is never taken.
        var loop = new FrameLoop(_world, new ScriptedClock([0.040, 0.040, 0.040]), presenter) { FrameLimit = 3 };
        loop.AddDriver(new LoggingDriver(_log, _world));
        loop.Stepped += f => _log.Add($"stepped {f}");

        loop.Run();

        Assert.Equal(
            [
                "begin", "drive 1 (world at 0)", "stepped 1", "drive 2 (world at 1)", "stepped 2", "present 2",
                "begin", "drive 3 (world at 2)", "stepped 3", "present 3",
            ],
            _log);
        Assert.True(loop.Done);
    }

    [Fact]
    public void The_first_frame_steps_once_before_it_is_shown_however_short_it_was()
    {
        var loop = new FrameLoop(_world, new ScriptedClock([0.001, 0.001]), new LoggingPresenter(_log));

        Assert.Equal(1, loop.RunFrame());
        Assert.Equal(["begin", "present 1"], _log);
        Assert.Equal(0, loop.RunFrame());
    }

    [Fact]
    public void The_headless_clock_runs_one_step_a_frame_until_the_scene_quits_or_the_host_stops_it()
    {
        var loop = new FrameLoop(_world, new StepClock());
        loop.Stepped += f =>
        {
            if (f == 7) _world.Application.Quit();
        };
        loop.Run();
        Assert.Equal(7, _world.Time.FrameCount);

        // A fresh world, because the first one has already been told to quit.
        var other = new World();
        var stopped = new FrameLoop(other, new StepClock());
        stopped.Stepped += f =>
        {
            if (f == 4) stopped.Stop();
        };
        stopped.Run();
        Assert.Equal(4, other.Time.FrameCount);
    }

    private sealed class ScriptedClock(IEnumerable<double> frames) : IFrameClock
    {
        private readonly Queue<double> _frames = new(frames);

        /// <summary>
        /// Once the script is used up no time passes, so a Run needs some other way to end.
        /// </summary>
        public double TakeElapsed() => _frames.Count > 0 ? _frames.Dequeue() : 0.0;
    }

    private sealed class LoggingPresenter(List<string> log) : IFramePresenter
    {
        public int Presented { get; private set; }

        public bool CloseRequested => false;

        public void BeginFrame() => log.Add("begin");

        public void Present(long frame)
        {
            Presented++;
            log.Add($"present {frame}");
        }
    }

    private sealed class LoggingDriver(List<string> log, World world) : IFrameDriver
    {
        /// <summary>
        /// The world's count covers finished steps, so it is one behind the frame about to run.
        /// </summary>
        public void BeforeStep(long frame) => log.Add($"drive {frame} (world at {world.Time.FrameCount})");
    }
}
