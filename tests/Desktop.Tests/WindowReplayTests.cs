/*
 * Checks that a recording carries a game across the two ways of running it. One test records
 * headless through ReplayTests.RecordRun and replays in a window; the other records in a window,
 * with a real mouse click, and replays headless. Both hand the recording over as a TempRecording
 * file and compare the status values named in ReplayTests.Played, so the host's own figures play
 * no part unless listed there.
 */
using System.Text.Json;

namespace Lanefall.Desktop.Tests;

/// <summary>
/// A headless recording replayed in the window, and a window run replayed headless, reach the same game; a class
/// of their own, so that they go on beside the other replay tests.
/// </summary>
public sealed class WindowReplayTests
{
    [SkippableFact]
    public void AHeadlessRecordingReplayedInTheWindowReachesTheSameState()
    {
        Display.Need();
        var (recording, status) = ReplayTests.RecordRun(900);
        using var file = new ReplayTests.TempRecording(recording);

        using var screen = PrivateDisplay.Start();
        var (code, run) = LanefallProcess.RunToEnd(["--replay", file.Path, "--status-file", "{data}/status.json"], ReplayTests.Timeout, environment: screen.Environment);
        using (run)
        {
            Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
            var headless = JsonSerializer.Deserialize<Dictionary<string, string>>(status)!;
            var window = run.ReadStatus();
            // A key absent from one status reads as null and fails against a value in the other.
            foreach (var key in ReplayTests.Played) Assert.Equal(headless.GetValueOrDefault(key), window.GetValueOrDefault(key));
        }
    }

    [SkippableFact]
    public void AWindowRunPlayedWithTheMouseReplaysHeadlessIntoTheSameState()
    {
        Display.NeedXdotool();
        string recording, status;
        using var screen = PrivateDisplay.Start();
        using (var run = LanefallProcess.Start(["--frames", "600", "--record", "{data}/run.rec", "--status-file", "{data}/status.json"], environment: screen.Environment))
        {
            // The status must show a state before the click is sent, so that the game is already
            // running when it arrives.
            Assert.True(run.WaitUntil(() => run.ReadStatus().ContainsKey("state"), TimeSpan.FromSeconds(60)), $"the game never started\n{run.Stderr}");
            var window = "";
            Assert.True(run.WaitUntil(() => (window = screen.FindWindow(run.Id)).Length > 0, TimeSpan.FromSeconds(30)), "no X window named Lanefall");
            // A click on the title, as a person makes it: the run that follows depends on when it came.
            screen.Xdotool("mousemove", "--window", window, "40", "60");
            screen.Xdotool("click", "1");
            Assert.True(run.WaitForExit(ReplayTests.Timeout) == 0, $"the run did not end cleanly\n{run.Stderr}");
            // Both files are read only after the exit, when they are complete, and kept as strings
            // because the replay starts after this run is disposed.
            status = File.ReadAllText(run.StatusFile);
            recording = File.ReadAllText(Path.Combine(run.DataDir, "run.rec"));
        }
        // Shows that the click left the title; otherwise two runs idling there could agree without
        // replaying any input. The text match relies on the JSON having no space after the colon.
        Assert.Contains("\"state\":\"Game\"", status, StringComparison.Ordinal);
        using var file = new ReplayTests.TempRecording(recording);

        // No display and no mouse here: the click can come only from the recording.
        var (code, replay) = LanefallProcess.RunToEnd(["--headless", "--replay", file.Path, "--status-file", "{data}/status.json"], ReplayTests.Timeout, withoutDisplay: true);
        using (replay)
        {
            Assert.True(code == 0, $"exit {code}\n{replay.Stderr}");
            var window = JsonSerializer.Deserialize<Dictionary<string, string>>(status)!;
            var headless = replay.ReadStatus();
            foreach (var key in ReplayTests.Played) Assert.Equal(window.GetValueOrDefault(key), headless.GetValueOrDefault(key));
        }
    }
}
