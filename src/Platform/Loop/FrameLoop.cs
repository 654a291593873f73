namespace Lanefall.Platform;

/// <summary>
/// The one frame loop of every host. Each frame reads the clock into an accumulator and runs as many fixed
/// <see cref="Step"/> ticks as it holds (at most <see cref="MaxStepsPerFrame"/>, so one slow frame does not
/// make the next slower still), then presents. The drivers write their input before every step.
/// </summary>
public sealed class FrameLoop
{
    public const float Step = 1f / 60f;

    // The accumulator counts in exact sixtieths; the float step is only what each tick is told.
    private const double StepSeconds = 1.0 / 60.0;

    // Sums of float steps are not exact; a hair of slack keeps an exact 1/60 s frame to one step.
    private const double Slack = 1e-9;

    private readonly World _world;
    private readonly IFrameClock _clock;
    private readonly IFramePresenter? _presenter;
    private readonly List<IFrameDriver> _drivers = [];
    private readonly Action _driveStep;
    private double _accumulator;
    private long _drivenFrame;
    private volatile bool _stopRequested;

    public FrameLoop(World world, IFrameClock clock, IFramePresenter? presenter = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(clock);
        _world = world;
        _clock = clock;
        _presenter = presenter;
        _driveStep = Drive;
    }

    /// <summary>Steps one frame may run; time beyond them is dropped.</summary>
    public int MaxStepsPerFrame { get; init; } = 5;

    /// <summary>Stop after the world has run this many frames; null runs until stopped.</summary>
    public long? FrameLimit { get; init; }

    /// <summary>Time read from the clock that has not been stepped yet, in seconds (always below one step after a frame).</summary>
    public double Leftover => _accumulator;

    /// <summary>Raised after every step with the world's frame number.</summary>
    public event Action<long>? Stepped;

    public bool Done =>
        _stopRequested
        || _world.Application.QuitRequested
        || (_presenter?.CloseRequested ?? false)
        || (FrameLimit is { } limit && _world.Time.FrameCount >= limit);

    public void AddDriver(IFrameDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        _drivers.Add(driver);
    }

    /// <summary>Asks the loop to end after the current frame; safe from any thread (Ctrl+C).</summary>
    public void Stop() => _stopRequested = true;

    /// <summary>Runs frames until <see cref="Done"/>.</summary>
    public void Run()
    {
        while (!Done) RunFrame();
    }

    /// <summary>One frame: the clock, the steps it pays for, then the presenter. Returns the steps run.</summary>
    public int RunFrame()
    {
        _presenter?.BeginFrame();
        _accumulator += Math.Max(0.0, _clock.TakeElapsed());
        // Nothing is shown of a world that has not run its first frame (its starts, its first layout).
        if (_presenter is not null && _world.Time.FrameCount == 0 && _accumulator < StepSeconds) _accumulator = StepSeconds;
        var steps = 0;
        while (_accumulator + Slack >= StepSeconds && steps < MaxStepsPerFrame && !Done)
        {
            _drivenFrame = _world.Time.FrameCount + 1;
            if (_drivers.Count > 0) _world.Guard(_driveStep);
            _world.Tick(Step);
            _accumulator -= StepSeconds;
            steps++;
            Stepped?.Invoke(_world.Time.FrameCount);
        }
        // A frame that could not catch up keeps only the part of a step it was into; the backlog is gone.
        if (_accumulator + Slack >= StepSeconds) _accumulator %= StepSeconds;
        if (_accumulator < 0) _accumulator = 0;
        _presenter?.Present(_world.Time.FrameCount);
        return steps;
    }

    private void Drive()
    {
        foreach (var d in _drivers) d.BeforeStep(_drivenFrame);
    }
}
