using Lanefall.Game;

namespace Lanefall.Desktop.Simulation;

/// <summary>What a balance run plays: how many boards, the self-player's pace, the computer's difficulty and level.</summary>
public sealed record SimulationOptions
{
    public int Boards { get; init; } = 1;
    public double PaceMin { get; init; } = 2.0;
    public double PaceMax { get; init; } = 4.5;
    public Difficulty Difficulty { get; init; } = Difficulty.Normal;
    public int Level { get; init; } = 1;
    public int Seed { get; init; } = 1;

    /// <summary>The highest level a board can be played at.</summary>
    public static int MaxLevel => Frame.PlayerSave.MaxLevel;

    /// <summary>The difficulties' names, for the command line's completions.</summary>
    public static string[] DifficultyNames => Enum.GetNames<Difficulty>();

    /// <summary>The difficulty a command line names, Easy, Normal or Hard in any case; numbers are not names.</summary>
    public static Difficulty? ParseDifficulty(string token) =>
        Enum.TryParse<Difficulty>(token, ignoreCase: true, out var d) && Enum.IsDefined(d) && !int.TryParse(token, out _) ? d : null;

    /// <summary>Game seconds after which an undecided board counts as neither side's.</summary>
    public float MaxBoardSeconds { get; init; } = 900f;
}
