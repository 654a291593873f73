/*
 * Measures real time between calls by keeping the previous call's Stopwatch timestamp.
 */
using System.Diagnostics;

namespace Lanefall.Platform;

/// <summary>Real elapsed time, for a window.</summary>
public sealed class WallClock : IFrameClock
{
    private long _last = Stopwatch.GetTimestamp();

    public double TakeElapsed()
    {
        var now = Stopwatch.GetTimestamp();
        var elapsed = Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        // Storing the same reading leaves no time uncounted between calls.
        _last = now;
        return elapsed;
    }
}
