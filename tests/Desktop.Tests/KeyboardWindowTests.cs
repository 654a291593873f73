/*
 * Starts the game on a private display and takes one board from the title to a launched piece, a
 * pause and a resume, sending keys with xdotool and reading the outcome from the status file. The
 * window must be found and the pointer placed in it before the first key. Key waits for frames
 * after each press and release, so the game runs between one event and the next.
 */
using System.Globalization;

namespace Lanefall.Desktop.Tests;

/// <summary>A board played in the real window with the keyboard alone, the keys typed by a real X client.</summary>
public sealed class KeyboardWindowTests
{
    [SkippableFact]
    public void EnterASlotKeyTheArrowsAndEnterLaunchAPieceAndEscapePausesAndResumes()
    {
        Display.NeedXdotool();
        using var screen = PrivateDisplay.Start();
        // The fixed seed deals the same pieces every run, so the fixed keys below meet the same
        // piece.
        using var run = LanefallProcess.Start(["--frames", "3000", "--seed", "1", "--status-file", "{data}/status.json"], environment: screen.Environment);
        Assert.True(run.WaitUntil(() => run.Frames >= 30, TimeSpan.FromSeconds(60)), $"the game never started\n{run.Stderr}");
        var window = "";
        Assert.True(run.WaitUntil(() => (window = screen.FindWindow(run.Id)).Length > 0, TimeSpan.FromSeconds(30)), "no X window named Lanefall");
        // Keys go to the window under the pointer; the pointer is never pressed.
        screen.Xdotool("mousemove", "--window", window, "20", "20");
        Assert.True(run.WaitFrames(2), "the game stopped running");

        Key(screen, run, "Return");
        Assert.True(run.WaitUntil(() => Status(run, "state") == "Game", TimeSpan.FromSeconds(30)), $"Enter did not start the game\n{run.ReadLog()}");
        // Leaves the dealt pieces time to slide into their slots before one is chosen.
        Assert.True(run.WaitFrames(40), "the game stopped running");

        Key(screen, run, "2");
        Key(screen, run, "Left");
        Key(screen, run, "Right");
        Key(screen, run, "Right");
        Assert.True(run.WaitFrames(20), "the game stopped running");
        // Choosing a piece and moving it must not launch it; that is left to Enter.
        Assert.Equal("0", Status(run, "launched"));
        Key(screen, run, "Return");
        Assert.True(run.WaitUntil(() => Status(run, "launched") == "1", TimeSpan.FromSeconds(30)), $"the piece was not launched\n{run.ReadLog()}");

        Key(screen, run, "Escape");
        Assert.True(run.WaitUntil(() => Status(run, "panel").StartsWith("Panel_Pause", StringComparison.Ordinal), TimeSpan.FromSeconds(30)),
            "Escape did not pause the board");
        Key(screen, run, "Escape");
        Assert.True(run.WaitUntil(() => Status(run, "panel").StartsWith("Panel_GamePanel", StringComparison.Ordinal), TimeSpan.FromSeconds(30)),
            "Escape did not resume the board");
        Assert.Equal("Game", Status(run, "state"));
    }

    /// <summary>
    /// An entry not yet reported reads as "", so the polls go on instead of throwing.
    /// </summary>
    private static string Status(LanefallProcess run, string key) => run.ReadStatus().GetValueOrDefault(key, "");

    /// <summary>Presses and releases a key with frames of the game between, however slowly it draws.</summary>
    private static void Key(PrivateDisplay screen, LanefallProcess run, string key)
    {
        screen.Xdotool("keydown", key);
        Assert.True(run.WaitFrames(2), "the game stopped running");
        screen.Xdotool("keyup", key);
        // Without frames after the release, the second of two equal keys, such as Right and Right,
        // could merge with the first.
        Assert.True(run.WaitFrames(2), "the game stopped running");
    }
}
