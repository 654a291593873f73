using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// The analytics client: local and offline. It sends nothing anywhere; it only notes its initialisation in
/// the log, once per run.
/// </summary>
public sealed class AnalyticsClient
{
    private AnalyticsClient() { }

    public static AnalyticsClient Instance => Of(World.Ambient);

    public static AnalyticsClient Of(World world) => world.Singleton(static () => new AnalyticsClient());

    public bool Initialized { get; private set; }

    public void Initialize()
    {
        if (Initialized) return;
        Initialized = true;
        Debug.Log("Analytics: local client initialised (offline, nothing is sent)");
    }
}
