using System.Text.Json;

namespace Lanefall.Desktop.Tests;

/// <summary>The balance report: boards played headless by both machines.</summary>
public sealed class SimulateTests
{
    [Fact]
    public void The_same_seed_prints_the_same_table_and_json()
    {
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
            Assert.True(idles >= attacks + defences - 1, first.Stdout);
        }
    }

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
