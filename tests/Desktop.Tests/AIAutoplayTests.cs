/*
 * Plays the built program by itself, without a display, and judges it from outside.
 * LanefallProcess.RunToEnd starts it with its own temporary data directory and waits; the test
 * then reads the exit code, status file, saved player data and log. Those reads must stay inside
 * the using block, since disposing the run deletes that directory.
 */
namespace Lanefall.Desktop.Tests;

/// <summary>The game playing itself in the real executable, without a window.</summary>
public sealed class AIAutoplayTests
{
    [Fact]
    public void TenMinutesOfSeededHeadlessAutoplayPlaySeveralBoardsOnToTheNextLevelsAndExitZero()
    {
        // 36000 frames are ten minutes of play at 60 a second, but the six-minute limit is real
        // time. Start replaces {data} with the run's data directory, where ReadStatus looks for
        // status.json.
        var (code, run) = LanefallProcess.RunToEnd(
            ["--headless", "--autoplay", "--seed", "1", "--frames", "36000", "--status-file", "{data}/status.json"], TimeSpan.FromMinutes(6), withoutDisplay: true);
        using (run)
        {
            // Math.Min keeps the index from the end within a short text: 300 characters of stderr
            // are shown whole, 5000 only by their last 2000.
            Assert.True(code == 0, $"exit {code}\n{run.Stderr[^Math.Min(2000, run.Stderr.Length)..]}");
            var status = run.ReadStatus();
            Assert.Equal("36000", status.GetValueOrDefault("frames"));
            // Each decided board is clicked on to the next level, which is saved.
            Assert.True(int.Parse(status["level"], System.Globalization.CultureInfo.InvariantCulture) >= 4, $"level {status["level"]}");
            Assert.Contains("\"Level\":", File.ReadAllText(Path.Combine(run.DataDir, "PlayerData.txt")), StringComparison.Ordinal);
            Assert.True(int.Parse(status["launched"], System.Globalization.CultureInfo.InvariantCulture) > 0);
            var log = run.ReadLog();
            Assert.Contains("Autoplay", log, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", log, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void HelpListsAutoplay()
    {
        var (code, run) = LanefallProcess.RunToEnd(["--help"], TimeSpan.FromSeconds(60), withoutDisplay: true);
        using (run)
        {
            Assert.Equal(0, code);
            Assert.Contains("--autoplay", run.Stdout, StringComparison.Ordinal);
        }
    }
}
