namespace Lanefall.Platform;

/// <summary>
/// Something that knows what a watcher of the run wants to read (the game's state, the host's frame figures).
/// The host asks it when it writes the status, not every frame, so that nothing is formatted for nobody.
/// </summary>
public interface IStatusProvider
{
    /// <summary>Sets this provider's keys on <paramref name="status"/>; called on the world's own thread.</summary>
    void ReportStatus(HostStatus status);
}
