namespace Lanefall.Platform;

/// <summary>Where the frame loop learns how much time has passed: the wall clock in a window, a fixed step headless.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the previous call (the first call: since the clock started).</summary>
    double TakeElapsed();
}
