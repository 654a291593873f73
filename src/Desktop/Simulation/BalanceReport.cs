/*
 * Condenses the results of a balance run into one immutable set of figures and renders them as
 * JSON or as a text table. BalanceRun.Run hands the finished boards to From, which does all the
 * counting, averaging and rounding. ToTable and ToJson only format what From stored, so both show
 * the same rounded values.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lanefall.Desktop.Simulation;

/// <summary>The figures of a balance run: who won how often, how long boards last, launches and walls left.</summary>
public sealed record BalanceReport
{
    /// <summary>
    /// Equals HumanWins, ComputerWins and Undecided added together, since each board falls into
    /// exactly one of the three.
    /// </summary>
    public required int Boards { get; init; }
    public required string Pace { get; init; }
    public required string Difficulty { get; init; }
    public required int Level { get; init; }
    public required int Seed { get; init; }
    public required int HumanWins { get; init; }
    public required int ComputerWins { get; init; }
    public required int Undecided { get; init; }
    /// <summary>
    /// Game seconds averaged over all boards. Undecided ones count with the length at which they
    /// were stopped, so they pull the mean towards the time limit.
    /// </summary>
    public required double MeanSeconds { get; init; }
    public required double SpreadSeconds { get; init; }
    public required double HumanLaunches { get; init; }
    public required double ComputerLaunches { get; init; }
    /// <summary>
    /// Averaged over all boards, lost ones included; a fallen wall adds 0.
    /// </summary>
    public required double HumanWallHpLeft { get; init; }
    public required double ComputerWallHpLeft { get; init; }

    /// <summary>The computer's entries into its attack, defend and idle states, per board.</summary>
    public required double ComputerAttacks { get; init; }

    public required double ComputerDefences { get; init; }

    public required double ComputerIdles { get; init; }

    /// <summary>
    /// Public property names become the JSON keys, so renaming a property changes the written file.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public static BalanceReport From(SimulationOptions options, IReadOnlyList<BoardResult> results)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(results);
        // Keeps the divisions below defined for an empty run: the sums are 0, and 0 / 1 reports 0
        // instead of NaN.
        var n = Math.Max(1, results.Count);
        // Average throws on an empty sequence of plain numbers, hence the separate case for no
        // boards.
        var mean = results.Count == 0 ? 0 : results.Average(r => (double)r.Seconds);
        // Population standard deviation, taken from the unrounded mean: boards of 100 s and 140 s
        // give mean 120 and spread 20.
        var spread = results.Count == 0 ? 0 : Math.Sqrt(results.Average(r => (r.Seconds - mean) * (r.Seconds - mean)));
        return new BalanceReport
        {
            Boards = results.Count,
            Pace = string.Create(CultureInfo.InvariantCulture, $"{options.PaceMin:0.##}-{options.PaceMax:0.##} s"),
            Difficulty = options.Difficulty.ToString(),
            Level = options.Level,
            Seed = options.Seed,
            HumanWins = results.Count(r => r.HumanWon == true),
            ComputerWins = results.Count(r => r.HumanWon == false),
            Undecided = results.Count(r => r.HumanWon is null),
            MeanSeconds = Math.Round(mean, 1),
            SpreadSeconds = Math.Round(spread, 1),
            HumanLaunches = Math.Round(results.Sum(r => r.HumanLaunches) / (double)n, 1),
            ComputerLaunches = Math.Round(results.Sum(r => r.AiLaunches) / (double)n, 1),
            HumanWallHpLeft = Math.Round(results.Sum(r => r.HumanWallHp) / (double)n, 1),
            ComputerWallHpLeft = Math.Round(results.Sum(r => r.AiWallHp) / (double)n, 1),
            ComputerAttacks = Math.Round(results.Sum(r => r.AiAttacks) / (double)n, 1),
            ComputerDefences = Math.Round(results.Sum(r => r.AiDefences) / (double)n, 1),
            ComputerIdles = Math.Round(results.Sum(r => r.AiIdles) / (double)n, 1),
        };
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>A small table: one row per figure, the self-player's side and the computer's side in columns.</summary>
    public string ToTable()
    {
        // The invariant culture keeps the decimal point the same on every machine.
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(c, $"{Boards} boards, self-player pacing {Pace}, computer {Difficulty} at level {Level}, seed {Seed}");
        // Label left-aligned in 22 characters, values right-aligned in 12; the rows below must use
        // the same widths to line up.
        sb.AppendLine(c, $"{"",-22} {"self-player",12} {"computer",12}");
        sb.AppendLine(c, $"{"wins",-22} {HumanWins,12} {ComputerWins,12}");
        sb.AppendLine(c, $"{"launches per board",-22} {HumanLaunches,12:0.0} {ComputerLaunches,12:0.0}");
        sb.AppendLine(c, $"{"wall hit points left",-22} {HumanWallHpLeft,12:0.0} {ComputerWallHpLeft,12:0.0}");
        // The dash stands where there is no figure: state entries are counted for the computer
        // alone.
        sb.AppendLine(c, $"{"attacks per board",-22} {"-",12} {ComputerAttacks,12:0.0}");
        sb.AppendLine(c, $"{"defences per board",-22} {"-",12} {ComputerDefences,12:0.0}");
        sb.AppendLine(c, $"{"idles per board",-22} {"-",12} {ComputerIdles,12:0.0}");
        sb.AppendLine(c, $"board length: mean {MeanSeconds:0.0} s, spread {SpreadSeconds:0.0} s; undecided {Undecided}");
        return sb.ToString();
    }
}
