using System.Globalization;

namespace Lanefall.Desktop.Tests;

/// <summary>A board played in the real window with the keyboard alone, the keys typed by a real X client.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests
{
    [SkippableFact]
    public void EnterASlotKeyTheArrowsAndEnterLaunchAPieceAndEscapePausesAndResumes()
    {
        Display.NeedXdotool();
        using var run = LanefallProcess.Start(["--frames", "3000", "--seed", "1", "--status-file", "{data}/status.json"]);
        Assert.True(run.WaitUntil(() => run.Frames >= 30, TimeSpan.FromSeconds(60)), $"the game never started\n{run.Stderr}");
        var window = "";
        Assert.True(run.WaitUntil(() => (window = Display.FindWindow(run.Id)).Length > 0, TimeSpan.FromSeconds(30)), "no X window named Lanefall");
        // Keys go to the window under the pointer; the pointer is never pressed.
        Display.Xdotool("mousemove", "--window", window, "20", "20");
        Assert.True(run.WaitFrames(2), "the game stopped running");

        Key(run, "Return");
        Assert.True(run.WaitUntil(() => Status(run, "state") == "Game", TimeSpan.FromSeconds(30)), $"Enter did not start the game\n{run.ReadLog()}");
        Assert.True(run.WaitFrames(40), "the game stopped running");

        Key(run, "2");
        Key(run, "Left");
        Key(run, "Right");
        Key(run, "Right");
        Assert.True(run.WaitFrames(20), "the game stopped running");
        Assert.Equal("0", Status(run, "launched"));
        Key(run, "Return");
        Assert.True(run.WaitUntil(() => Status(run, "launched") == "1", TimeSpan.FromSeconds(30)), $"the piece was not launched\n{run.ReadLog()}");

        Key(run, "Escape");
        Assert.True(run.WaitUntil(() => Status(run, "panel").StartsWith("Panel_Pause", StringComparison.Ordinal), TimeSpan.FromSeconds(30)),
            "Escape did not pause the board");
        Key(run, "Escape");
        Assert.True(run.WaitUntil(() => Status(run, "panel").StartsWith("Panel_GamePanel", StringComparison.Ordinal), TimeSpan.FromSeconds(30)),
            "Escape did not resume the board");
        Assert.Equal("Game", Status(run, "state"));
    }

    private static string Status(LanefallProcess run, string key) => run.ReadStatus().GetValueOrDefault(key, "");

    /// <summary>Presses and releases a key with frames of the game between, however slowly it draws.</summary>
    private static void Key(LanefallProcess run, string key)
    {
        Display.Xdotool("keydown", key);
        Assert.True(run.WaitFrames(2), "the game stopped running");
        Display.Xdotool("keyup", key);
        Assert.True(run.WaitFrames(2), "the game stopped running");
    }
}
