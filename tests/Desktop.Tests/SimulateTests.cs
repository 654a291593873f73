/*
 * Runs the real executable with --simulate and judges it from outside: by exit code, stdout,
 * stderr and the JSON report. One test gives two runs the same arguments and compares what they
 * write, then checks the report's figures against each other; another checks how progress reaches
 * a pipe; the last passes bad options. The runs go through LanefallProcess, except that the
 * progress test calls ExternalProgram directly to see stderr untouched.
 */
using System.Text.Json;

namespace Lanefall.Desktop.Tests;

/// <summary>The balance report: boards played headless by both machines.</summary>
public sealed class SimulateTests
{
    [Fact]
    public void The_same_seed_prints_the_same_table_and_json()
    {
        // {data} becomes each run's own data directory, so the second report does not overwrite
        // the first and the two can be compared.
        string[] args = ["--simulate", "3", "--seed", "5", "--difficulty", "hard", "--level", "2", "--pace", "1-2", "--json", "{data}/report.json"];
        var (code1, first) = LanefallProcess.RunToEnd(args, TimeSpan.FromMinutes(3), withoutDisplay: true);
        var (code2, second) = LanefallProcess.RunToEnd(args, TimeSpan.FromMinutes(3), withoutDisplay: true);
        using (first)
        using (second)
        {
            Assert.True(code1 == 0, first.Stderr);
            Assert.Equal(0, code2);
            Assert.Contains("3 boards, self-player pacing 1-2 s, computer Hard at level 2, seed 5", first.Stdout, StringComparison.Ordinal);
            Assert.Equal(first.Stdout, second.Stdout);
            Assert.Equal(File.ReadAllText(Path.Combine(first.DataDir, "report.json")), File.ReadAllText(Path.Combine(second.DataDir, "report.json")));
            Assert.Contains("3/3 boards", first.Stderr, StringComparison.Ordinal);
            foreach (var row in new[] { "attacks per board", "defences per board", "idles per board" })
                Assert.Contains(row, first.Stdout, StringComparison.Ordinal);

            // The computer's entries into its states: it attacked or defended, and came back to idle after.
            using var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(first.DataDir, "report.json")));
            var r = report.RootElement;
            var (attacks, defences, idles) = (r.GetProperty("ComputerAttacks").GetDouble(), r.GetProperty("ComputerDefences").GetDouble(),
                r.GetProperty("ComputerIdles").GetDouble());
            Assert.True(attacks + defences > 0, first.Stdout);
            // An attack or defence still under way when a board ends has no return to idle, hence
            // the - 1: with 5 attacks and no defences, 4 idles pass and 3 fail.
            Assert.True(idles >= attacks + defences - 1, first.Stdout);
        }
    }

    [Fact]
    public void Off_a_terminal_the_progress_is_a_line_per_tenth_without_carriage_returns()
    {
        var data = Directory.CreateTempSubdirectory("lanefall-simulate-").FullName;
        try
        {
            // stderr read raw: a pipe, as when a script keeps it in a file.
            var (code, _, stderr) = ExternalProgram.Run(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
                [LanefallProcess.Executable, "--data-dir", data, "--simulate", "20", "--seed", "3", "--pace", "0-1"], TimeSpan.FromMinutes(3));

            Assert.True(code == 0, stderr);
            Assert.DoesNotContain('\r', stderr);
            var bars = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A tenth of 20 boards is 2, so the lines must read 2/20, 4/20 and so on to 20/20, in
            // that order and with no other line on stderr. The slice drops the bar up to its ']'
            // and the space after it.
            Assert.Equal([.. Enumerable.Range(1, 10).Select(t => $"{t * 2}/20 boards")], bars.Select(b => b[(b.IndexOf(']', StringComparison.Ordinal) + 2)..]));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// In turn: a pace without --simulate, a range that runs backwards, an unknown difficulty and
    /// zero boards. Exit code 2 keeps these apart from a failed start, which exits with 1.
    /// </summary>
    [Theory]
    [InlineData("--pace", "6-10")]
    [InlineData("--simulate", "2", "--pace", "10-6")]
    [InlineData("--simulate", "2", "--difficulty", "Insane")]
    [InlineData("--simulate", "0")]
    public void Wrong_balance_options_are_usage_errors(params string[] args)
    {
        var (code, run) = LanefallProcess.RunToEnd(args, TimeSpan.FromSeconds(60), withoutDisplay: true);
        using (run) Assert.Equal(2, code);
    }
}
