/*
 * Runs the game headless as a separate process, first to record its own play and then to replay
 * the recording, and compares the final status and the re-recorded input as text. The other tests
 * hand it malformed or oversized recordings and expect exit code 2 with a short message.
 * TempRecording gives each recording a folder of its own, apart from the data folder of the run
 * that reads it.
 */
using System.Text;

namespace Lanefall.Desktop.Tests;

/// <summary>A run recorded with --record plays back with --replay into the same game; a bad recording is refused.</summary>
public sealed class ReplayTests
{
    internal static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    internal static readonly string[] Played = ["frames", "state", "level", "humanHp", "aiHp", "launched", "panel"];

    /// <summary>Records a headless self-played run without a seed and returns the recording's text and the final status.</summary>
    internal static (string Recording, string Status) RecordRun(int frames)
    {
        // No seed is passed here or on replay, so the recording itself has to carry what the
        // replay needs to repeat the game.
        var (code, run) = LanefallProcess.RunToEnd(
            ["--headless", "--autoplay", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
             "--record", "{data}/run.rec", "--status-file", "{data}/status.json"], Timeout, withoutDisplay: true);
        using (run)
        {
            Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
            Assert.Contains("Recording written", run.ReadLog(), StringComparison.Ordinal);
            // Both files are read before the run is disposed, so callers hold plain strings and
            // need nothing from its data folder.
            return (File.ReadAllText(Path.Combine(run.DataDir, "run.rec")), File.ReadAllText(run.StatusFile));
        }
    }

    [Fact]
    public void AHeadlessRecordingReplayedHeadlessEndsInTheSameStateAndRecordsTheSameInputAgain()
    {
        var (recording, status) = RecordRun(4000);
        using var file = new TempRecording(recording);

        // No frame count: the replay stops where the recording did.
        var (code, run) = LanefallProcess.RunToEnd(
            ["--headless", "--replay", file.Path, "--record", "{data}/again.rec", "--status-file", "{data}/status.json"], Timeout, withoutDisplay: true);
        using (run)
        {
            Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
            Assert.Contains("Replaying", run.ReadLog(), StringComparison.Ordinal);
            // Guards the comparison below, which two statuses lacking game data would also pass.
            Assert.Contains("\"launched\"", status, StringComparison.Ordinal);
            // The whole text is compared, so a status field that differs between runs, such as a
            // clock time, would break this test.
            Assert.Equal(status, File.ReadAllText(run.StatusFile));
            Assert.Equal(recording, File.ReadAllText(Path.Combine(run.DataDir, "again.rec")));
        }
    }

    [Theory]
    [InlineData("lanefall-input 9\nseed 1\nend 5\n", "recorded in format 9")]
    [InlineData("lanefall-input 1\nseed 1\n1 down 10 10\n", "cut short")]
    [InlineData("lanefall-input 1\nseed 1\n1 down 10\nend 5\n", "damaged: line 3")]
    [InlineData("lanefall-input 1\nseed 1\noption scene chess\nend 5\n", "the 'chess' scene, which this version does not have")]
    [InlineData("\u0089PNG\r\n", "not an input recording")]
    [InlineData(null, "cannot replay")]
    [InlineData("lanefall-input 2\nseed 1\nend 9223372036854775807\n", "is past the last frame a run can reach (2147483647)")]
    public void ADamagedRecordingOrOneFromAnotherVersionIsRefusedBeforeAnythingRuns(string? text, string message)
    {
        using var file = new TempRecording(text ?? "");
        // Null stands for a file that does not exist, in a folder that does.
        if (text is null) File.Delete(file.Path);

        var (code, run) = LanefallProcess.RunToEnd(["--headless", "--replay", file.Path], Timeout, withoutDisplay: true);
        using (run)
        {
            Assert.Equal(2, code);
            Assert.Contains(message, run.Stderr, StringComparison.Ordinal);
            Assert.Contains("cannot replay", run.Stderr, StringComparison.Ordinal);
            Assert.DoesNotContain("Unhandled exception", run.Stderr, StringComparison.Ordinal);
            // A log file would mean the game had started before the recording was checked.
            Assert.False(File.Exists(run.LogFile), "a refused replay must not run the game");
        }
    }

    /// <summary>
    /// Both devices yield zero bytes without end and never a line break, so a reader without a
    /// length limit would not finish.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "line 1 is longer than")]
    [InlineData("/dev/full", "line 1 is longer than")]
    [InlineData("{long}", "line 3 is longer than")]
    [InlineData("{option}", "option width has the value '")]
    public void A_recording_without_line_ends_or_with_a_huge_line_is_refused_and_quoted_in_part(string source, string message)
    {
        using var file = new TempRecording(source switch
        {
            "{long}" => "lanefall-input 2\nseed 1\n" + new string('9', 10_000_000) + " down 1 1\nend 9\n",
            "{option}" => "lanefall-input 2\nseed 1\noption width " + new string('5', 50_000) + "\nend 9\n",
            _ => "",
        });
        var path = source.StartsWith('/') ? source : file.Path;
        // The devices exist only on some systems; elsewhere their rows end here.
        if (!File.Exists(path)) return;

        var (code, run) = LanefallProcess.RunToEnd(["--headless", "--replay", path], Timeout, withoutDisplay: true);
        using (run)
        {
            Assert.Equal(2, code);
            Assert.Contains(message, run.Stderr, StringComparison.Ordinal);
            Assert.DoesNotContain("Unhandled exception", run.Stderr, StringComparison.Ordinal);
            // The path, a few words and at most 80 characters of the line.
            Assert.InRange(run.Stderr.Length, 1, 400);
        }
    }

    /// <summary>A recording's text in a folder of its own, removed on dispose.</summary>
    internal sealed class TempRecording : IDisposable
    {
        public TempRecording(string text)
        {
            // Inside this class, Path means the property below, so the framework's class needs its
            // full name.
            Path = System.IO.Path.Combine(Directory.CreateTempSubdirectory("lanefall-replay-").FullName, "run.rec");
            // Written without a byte order mark, so the file begins with exactly the given text.
            File.WriteAllText(Path, text, new UTF8Encoding(false));
        }

        public string Path { get; }

        /// <summary>
        /// Removes the folder, so it also works when a test has already deleted the file.
        /// </summary>
        public void Dispose() => Directory.Delete(System.IO.Path.GetDirectoryName(Path)!, recursive: true);
    }
}
