using System.Globalization;

namespace Lanefall.Desktop.Tests;

/// <summary>The game itself in the real window, played with the mouse of a real X client.</summary>
public sealed class GameWindowTests
{
    private const int Frames = 1500;

    [SkippableFact]
    public void AClickStartsTheGameAndAPieceDraggedOntoTheGridIsLaunched()
    {
        Display.NeedXdotool();
        using var screen = PrivateDisplay.Start();
        using var run = LanefallProcess.Start(["--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--status-file", "{data}/status.json", "--screenshot", "{data}/game.png"], environment: screen.Environment);

        var window = WaitForTheWindow(screen, run);
        var status = run.ReadStatus();
        Assert.Equal("Ready", status["state"]);
        Assert.StartsWith("Panel_MainPanel", status["panel"], StringComparison.Ordinal);
        var height = float.Parse(status["screen.height"], CultureInfo.InvariantCulture);

        // A click on the main panel, away from the board, starts the game.
        ClickToStart(screen, run, window, height);
        WaitUntilTheMiddlePieceSettles(run);

        // Press on the middle waiting piece, drag it onto the grid, let go.
        DragMiddlePieceOntoTheGrid(screen, run, window, height);
        Assert.True(run.WaitUntil(() => run.ReadStatus().GetValueOrDefault("launched") == "1", TimeSpan.FromSeconds(30)),
            $"the piece was not launched (status: {string.Join(", ", run.ReadStatus())})\n{run.ReadLog()}");

        // Launched: the run is ended there, and its last frame is pictured on the way out.
        run.Interrupt();
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(120)) == 0, $"the run did not end cleanly\n{run.Stderr}");
        var distinct = Pictures.DistinctColours(Path.Combine(run.DataDir, "game.png"));
        Assert.True(distinct > 1000, $"only {distinct} distinct colours");
    }

    [SkippableFact]
    public void AnInstantClickOnTheTitleStartsTheGame()
    {
        Display.NeedXdotool();
        using var screen = PrivateDisplay.Start();
        using var run = LanefallProcess.Start(["--frames", "3000", "--status-file", "{data}/status.json"], environment: screen.Environment);

        var window = WaitForTheWindow(screen, run);
        var status = run.ReadStatus();
        Assert.Equal("Ready", status["state"]);
        var height = float.Parse(status["screen.height"], CultureInfo.InvariantCulture);

        // Press and release inside one X request: no frame ever samples the button held.
        MoveTo(screen, window, 40f, height - 60f, height);
        screen.Xdotool("click", "1");
        Assert.True(run.WaitUntil(() => run.ReadStatus().GetValueOrDefault("state") == "Game", TimeSpan.FromSeconds(30)),
            $"the click did not start the game\n{run.ReadLog()}");
    }

    [SkippableFact]
    public void EveryFrameRightAfterAReleaseShowsTheLaunchedPiece()
    {
        Display.NeedXdotool();
        using var screen = PrivateDisplay.Start();
        // Seeded, so the middle piece has the same shape every run: a small one shows fewer pixels near the drop point.
        using var run = LanefallProcess.Start(["--frames", "3000", "--seed", "1", "--status-file", "{data}/status.json", "--release-shots", "{data}/shots"],
            environment: screen.Environment);
        var window = WaitForTheWindow(screen, run);
        var height = Num(run.ReadStatus()["screen.height"]);
        var shots = Path.Combine(run.DataDir, "shots");

        ClickToStart(screen, run, window, height);
        // The start's own release is pictured too; only what follows the launch is looked at.
        Assert.True(run.WaitUntil(() => Directory.Exists(shots) && Directory.GetFiles(shots, "release-*.png").Length >= 6, TimeSpan.FromSeconds(30)), "no pictures of the start");
        WaitUntilTheMiddlePieceSettles(run);
        var before = Directory.GetFiles(shots, "release-*.png").ToHashSet();

        var (x1, y1) = DragMiddlePieceOntoTheGrid(screen, run, window, height);
        Assert.True(run.WaitUntil(() => run.ReadStatus().GetValueOrDefault("launched") == "1", TimeSpan.FromSeconds(30)),
            $"the piece was not launched\n{run.ReadLog()}");
        string[] after = [];
        Assert.True(run.WaitUntil(() => (after = [.. Directory.GetFiles(shots, "release-*.png").Where(f => !before.Contains(f)).Order()]).Length >= 6,
            TimeSpan.FromSeconds(30)), "the frames after the release were not written");

        // The piece lands where it was let go: around the drop point its own colour shows in every frame.
        foreach (var file in after)
        {
            var own = Pictures.CountNear(file, x1, height - y1, 60, c => c.B > c.R + 80 && c.B > c.G + 30);
            Assert.True(own > 1200, $"{Path.GetFileName(file)}: only {own} pixels of the piece's colour near the drop point");
        }
    }

    /// <summary>Waits until the game has run a few frames and its X window is found; returns the window.</summary>
    private static string WaitForTheWindow(PrivateDisplay screen, LanefallProcess run)
    {
        Assert.True(run.WaitUntil(() => Frame(run) >= 30, TimeSpan.FromSeconds(60)), $"the game never started\n{run.Stderr}");
        var window = "";
        Assert.True(run.WaitUntil(() => (window = screen.FindWindow(run.Id)).Length > 0, TimeSpan.FromSeconds(30)), "no X window named Lanefall");
        return window;
    }

    /// <summary>Clicks on the main panel, away from the board, with frames between press and release; waits for the game.</summary>
    private static void ClickToStart(PrivateDisplay screen, LanefallProcess run, string window, float height)
    {
        MoveTo(screen, window, 40f, height - 60f, height);
        screen.Xdotool("mousedown", "1");
        Assert.True(run.WaitFrames(2), "the game stopped running");
        screen.Xdotool("mouseup", "1");
        Assert.True(run.WaitUntil(() => run.ReadStatus().GetValueOrDefault("state") == "Game", TimeSpan.FromSeconds(30)),
            $"the click did not start the game\n{run.ReadLog()}");
    }

    /// <summary>The dealt pieces slide into their slots: waits until the middle one stands still between two reports.</summary>
    private static void WaitUntilTheMiddlePieceSettles(LanefallProcess run)
    {
        string Slot1()
        {
            var s = run.ReadStatus();
            return s.GetValueOrDefault("slot1.x", "") + " " + s.GetValueOrDefault("slot1.y", "");
        }
        Assert.True(run.WaitUntil(() =>
        {
            var before = Slot1();
            return run.WaitFrames(10) && before.Trim().Length > 0 && before == Slot1();
        }, TimeSpan.FromSeconds(60)), "the middle waiting piece never settled");
    }

    /// <summary>
    /// Presses on the middle waiting piece, drags it to the drop point and lets go there; returns that point.
    /// Each step is seen by frames of the game before the next, however slowly it draws.
    /// </summary>
    private static (float X, float Y) DragMiddlePieceOntoTheGrid(PrivateDisplay screen, LanefallProcess run, string window, float height)
    {
        var status = run.ReadStatus();
        var (x0, y0) = (Num(status["slot1.x"]), Num(status["slot1.y"]));
        var (x1, y1) = (Num(status["drop.x"]), Num(status["drop.y"]));
        MoveTo(screen, window, x0, y0, height);
        Assert.True(run.WaitFrames(2), "the game stopped running");
        screen.Xdotool("mousedown", "1");
        Assert.True(run.WaitFrames(2), "the game stopped running");
        const int steps = 8;
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(screen, window, x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps, height);
            Assert.True(run.WaitFrames(1), "the game stopped running");
        }
        // The held piece closes 30 per cent of its distance to the finger each frame: 40 frames bring it there.
        Assert.True(run.WaitFrames(40), "the game stopped running");
        screen.Xdotool("mouseup", "1");
        return (x1, y1);
    }

    private static long Frame(LanefallProcess run) =>
        long.TryParse(run.ReadStatus().GetValueOrDefault("frames"), CultureInfo.InvariantCulture, out var f) ? f : 0;

    private static float Num(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>Moves the pointer to an engine screen point (pixels, y up) in the window.</summary>
    private static void MoveTo(PrivateDisplay screen, string window, float x, float yUp, float height) =>
        screen.Xdotool("mousemove", "--window", window,
            ((int)x).ToString(CultureInfo.InvariantCulture), ((int)(height - yUp)).ToString(CultureInfo.InvariantCulture));
}
