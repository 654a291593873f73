namespace Lanefall.Game;

/// <summary>The loss panel.</summary>
public sealed class Panel_GameLost : OutcomePanel;
