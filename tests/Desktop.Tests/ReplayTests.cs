using System.Text;

namespace Lanefall.Desktop.Tests;

/// <summary>A run recorded with --record plays back with --replay into the same game; a bad recording is refused.</summary>
public sealed class ReplayTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private static readonly string[] Played = ["frames", "state", "level", "humanHp", "aiHp", "launched", "panel"];

    /// <summary>Records a headless self-played run without a seed and returns the recording's text.</summary>
    private static (string Recording, string Status) RecordRun(int frames)
    {
        var (code, run) = LanefallProcess.RunToEnd(
            ["--headless", "--autoplay", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
             "--record", "{data}/run.rec", "--status-file", "{data}/status.json"], Timeout, withoutDisplay: true);
        using (run)
        {
            Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
            Assert.Contains("Recording written", run.ReadLog(), StringComparison.Ordinal);
            return (File.ReadAllText(Path.Combine(run.DataDir, "run.rec")), File.ReadAllText(run.StatusFile));
        }
    }

    private static string TempFile(string text)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("lanefall-replay-").FullName, "run.rec");
        File.WriteAllText(path, text, new UTF8Encoding(false));
        return path;
    }

    [Fact]
    public void AHeadlessRecordingReplayedHeadlessEndsInTheSameStateAndRecordsTheSameInputAgain()
    {
        var (recording, status) = RecordRun(4000);
        var file = TempFile(recording);
        try
        {
            // No frame count: the replay stops where the recording did.
            var (code, run) = LanefallProcess.RunToEnd(
                ["--headless", "--replay", file, "--record", "{data}/again.rec", "--status-file", "{data}/status.json"], Timeout, withoutDisplay: true);
            using (run)
            {
                Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
                Assert.Contains("Replaying", run.ReadLog(), StringComparison.Ordinal);
                Assert.Contains("\"launched\"", status, StringComparison.Ordinal);
                Assert.Equal(status, File.ReadAllText(run.StatusFile));
                Assert.Equal(recording, File.ReadAllText(Path.Combine(run.DataDir, "again.rec")));
            }
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        }
    }

    [SkippableFact]
    public void AHeadlessRecordingReplayedInTheWindowReachesTheSameState()
    {
        Display.Need();
        var (recording, status) = RecordRun(900);
        var file = TempFile(recording);
        try
        {
            var (code, run) = LanefallProcess.RunToEnd(["--replay", file, "--status-file", "{data}/status.json"], Timeout);
            using (run)
            {
                Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
                var headless = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(status)!;
                var window = run.ReadStatus();
                foreach (var key in Played) Assert.Equal(headless.GetValueOrDefault(key), window.GetValueOrDefault(key));
            }
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        }
    }

    [Theory]
    [InlineData("lanefall-input 9\nseed 1\nend 5\n", "recorded in format 9")]
    [InlineData("lanefall-input 1\nseed 1\n1 down 10 10\n", "cut short")]
    [InlineData("lanefall-input 1\nseed 1\n1 down 10\nend 5\n", "damaged: line 3")]
    [InlineData("lanefall-input 1\nseed 1\noption scene chess\nend 5\n", "the 'chess' scene, which this version does not have")]
    [InlineData("\u0089PNG\r\n", "not an input recording")]
    [InlineData(null, "cannot replay")]
    public void ADamagedRecordingOrOneFromAnotherVersionIsRefusedBeforeAnythingRuns(string? text, string message)
    {
        var file = TempFile(text ?? "");
        if (text is null) File.Delete(file);
        try
        {
            var (code, run) = LanefallProcess.RunToEnd(["--headless", "--replay", file], Timeout, withoutDisplay: true);
            using (run)
            {
                Assert.Equal(2, code);
                Assert.Contains(message, run.Stderr, StringComparison.Ordinal);
                Assert.Contains("cannot replay", run.Stderr, StringComparison.Ordinal);
                Assert.DoesNotContain("Unhandled exception", run.Stderr, StringComparison.Ordinal);
                Assert.False(File.Exists(run.LogFile), "a refused replay must not run the game");
            }
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        }
    }
}
