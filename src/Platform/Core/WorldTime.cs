namespace Lanefall.Platform;

/// <summary>The world's clock: advanced by <see cref="World.Tick"/>, never by the wall clock.</summary>
public sealed class WorldTime
{
    /// <summary>Seconds the current frame covers.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds since the world started, summed from frame deltas.</summary>
    public float TimeSinceStart { get; internal set; }

    /// <summary>Number of frames ticked so far.</summary>
    public long FrameCount { get; internal set; }
}
