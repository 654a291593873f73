namespace Lanefall.Desktop.Simulation;

/// <summary>How one simulated board ended. <see cref="HumanWon"/> is null for a board nobody won in time.</summary>
public readonly record struct BoardResult(bool? HumanWon, float Seconds, int HumanLaunches, int AiLaunches, int HumanWallHp, int AiWallHp);
