namespace Lanefall.Platform;

/// <summary>
/// Yield this from a routine to wait a number of seconds of world time. It never changes, so a routine may keep
/// one and yield it at every start.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
