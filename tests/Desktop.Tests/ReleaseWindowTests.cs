namespace Lanefall.Desktop.Tests;

/// <summary>The unpacked Linux download in a real window.</summary>
public sealed class ReleaseWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    [SkippableFact]
    public void TheUnpackedGameOpensAVersionedWindowWithItsIconAndDrawsTheGame()
    {
        Display.NeedXdotool();
        Display.NeedProgram("xprop");
        using var screen = PrivateDisplay.Start();
        var game = ReleaseArchives.UnpackLinux();
        try
        {
            var before = ReleaseArchives.Snapshot(game);
            using var run = LanefallProcess.StartPublished(Path.Combine(game, "Lanefall"),
                ["--frames", "300", "--screenshot", "{data}/shot.png", "--status-file", "{data}/status.json"], screen.Environment);
            var window = "";
            Assert.True(run.WaitUntil(() => (window = screen.FindWindow(run.Id)).Length > 0, Timeout), $"no window\n{run.Stderr}");
            Assert.Equal($"Lanefall {ReleaseArchives.Version}", screen.Xdotool("getwindowname", window));
            // The class the desktop entry's StartupWMClass names, the same for every version.
            Assert.Contains("WM_CLASS(STRING) = \"Lanefall\", \"Lanefall\"",
                ExternalProgram.Run("xprop", ["-id", window, "WM_CLASS"], Timeout, environment: screen.Environment).Stdout, StringComparison.Ordinal);
            // The icon follows right after the window opens.
            var icon = "";
            run.WaitUntil(() => (icon = ExternalProgram.Run("xprop", ["-id", window, "_NET_WM_ICON"], Timeout, environment: screen.Environment).Stdout)
                .Contains("Icon (128 x 128)", StringComparison.Ordinal), TimeSpan.FromSeconds(30));
            Assert.Contains("Icon (128 x 128)", icon, StringComparison.Ordinal);

            // Seen, and the game drawn for half a second: the run is ended there, and its last frame is pictured on the way out.
            Assert.True(run.WaitUntil(() => run.Frames >= 30, Timeout), $"the game never drew\n{run.Stderr}");
            run.Interrupt();
            var code = run.WaitForExit(Timeout);
            Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
            // The font and the configuration come from the unpacked assets.
            Assert.DoesNotContain("missing", run.ReadLog(), StringComparison.OrdinalIgnoreCase);
            var distinct = Pictures.DistinctColours(Path.Combine(run.DataDir, "shot.png"));
            Assert.True(distinct > 1000, $"only {distinct} distinct colours: a blank frame");
            Assert.Equal(before, ReleaseArchives.Snapshot(game));
            Assert.Empty(Directory.EnumerateFileSystemEntries(run.WorkingDirectory));
        }
        finally
        {
            ReleaseArchives.Delete(Path.GetDirectoryName(game)!);
        }
    }
}
