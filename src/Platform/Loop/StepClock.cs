namespace Lanefall.Platform;

/// <summary>Exactly one simulation step per frame, as fast as the machine allows: the headless clock.</summary>
public sealed class StepClock : IFrameClock
{
    public double TakeElapsed() => 1.0 / 60.0;
}
