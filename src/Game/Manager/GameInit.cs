using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Initialises the analytics client once, when the game comes up.</summary>
public sealed class GameInit : Component
{
    protected override void Awake() => AnalyticsClient.Instance.Initialize();
}
