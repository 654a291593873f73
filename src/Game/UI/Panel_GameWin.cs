namespace Lanefall.Game;

/// <summary>The win panel.</summary>
public sealed class Panel_GameWin : OutcomePanel;
