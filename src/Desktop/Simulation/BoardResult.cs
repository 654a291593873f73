namespace Lanefall.Desktop.Simulation;

/// <summary>
/// How one simulated board ended. <see cref="HumanWon"/> is null for a board nobody won in time. The computer's
/// entries into its attack, defend and idle states are counted over the board.
/// </summary>
public readonly record struct BoardResult(bool? HumanWon, float Seconds, int HumanLaunches, int AiLaunches, int HumanWallHp, int AiWallHp,
    int AiAttacks = 0, int AiDefences = 0, int AiIdles = 0);
