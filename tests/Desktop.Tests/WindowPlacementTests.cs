using System.Globalization;
using System.Numerics;
using Lanefall.Desktop.Hosting;
using Lanefall.Game;
using Lanefall.Platform;

namespace Lanefall.Desktop.Tests;

/// <summary>Where the window opens: the portrait that fits the screen, or where the player left it.</summary>
public sealed class WindowPlacementTests
{
    [Theory]
    [InlineData(1366, 768, 388, 691)]   // a laptop: 540 x 960 would run off the bottom
    [InlineData(1280, 1024, 518, 921)]
    [InlineData(1920, 1080, 546, 972)]
    [InlineData(3840, 2160, 1093, 1944)] // a large screen gets a larger window
    [InlineData(600, 1200, 540, 960)]   // a narrow portrait screen: the width decides
    [InlineData(40, 40, 64, 64)]        // never below the smallest window
    public void TheDefaultIsThe916PortraitIn90PerCentOfTheFreeArea(int areaW, int areaH, int w, int h) =>
        Assert.Equal((w, h), WindowPlacement.DefaultSize(areaW, areaH));

    public static TheoryData<WindowBounds?, WindowBounds> Remembered => new()
    {
        // Fits the first monitor: restored as it was.
        { new WindowBounds(100, 50, 500, 700), new WindowBounds(100, 50, 500, 700) },
        // On the second monitor, right of the first: restored too.
        { new WindowBounds(2000, 100, 600, 900), new WindowBounds(2000, 100, 600, 900) },
        // Taller than any monitor now (it was left on a screen that is gone): the default, centred in the free area.
        { new WindowBounds(100, 50, 540, 1200), new WindowBounds(489, 38, 388, 691) },
        // Half off the right edge: the default.
        { new WindowBounds(1200, 50, 388, 691), new WindowBounds(489, 38, 388, 691) },
        // Never placed: the default.
        { null, new WindowBounds(489, 38, 388, 691) },
    };

    [Theory]
    [MemberData(nameof(Remembered))]
    public void ARememberedWindowIsRestoredOnlyWhenItStillFitsAMonitor(WindowBounds? remembered, WindowBounds expected)
    {
        WindowBounds[] monitors = [new(0, 0, 1366, 768), new(1366, 0, 1920, 1080)];
        Assert.Equal(expected, WindowPlacement.Choose(remembered, monitors[0], monitors));
    }

    [Theory]
    [InlineData(100f, 200f, 1080f, 1920f, 2160f, 3840f, false, 50f, 100f)] // twice as many pixels as points
    [InlineData(100f, 200f, 1080f, 1920f, 2160f, 3840f, true, 100f, 200f)] // macOS reports points already
    [InlineData(100f, 200f, 540f, 960f, 540f, 960f, false, 100f, 200f)]
    public void TheCursorIsBroughtIntoTheWindowsPoints(float x, float y, float pw, float ph, float fw, float fh, bool inPoints, float ex, float ey)
    {
        var p = HighDpi.CursorToPoints(new Vector2(x, y), new Vector2(pw, ph), new Vector2(fw, fh), inPoints);
        Assert.Equal(new Vector2(ex, ey), p);
    }
}

/// <summary>The window on a laptop's screen, in a real X server of that size.</summary>
public sealed class LaptopScreenTests
{
    [SkippableFact]
    public void OnA1366By768ScreenTheWindowFitsWithTheWaitAreaOnScreenAndIsRememberedAtExit()
    {
        using var screen = VirtualScreen.Start(1366, 768);
        var env = new Dictionary<string, string> { ["DISPLAY"] = screen.Display };
        using var run = LanefallProcess.Start(["--frames", "600", "--status-file", "{data}/status.json"], environment: env);
        Assert.True(run.WaitUntil(() => run.Frames >= 30, TimeSpan.FromSeconds(60)), $"the game never started\n{run.Stderr}");
        var status = run.ReadStatus();
        var (w, h) = (Num(status["screen.width"]), Num(status["screen.height"]));
        Assert.True(w <= 1366 && h <= 768 * 0.9f + 1f && h > 600, $"window {w}x{h}");
        Assert.Equal(9f / 16f, w / h, 2);

        // The window lies on the screen, and so do the three waiting pieces the player takes from.
        var window = "";
        Assert.True(run.WaitUntil(() => (window = FindWindow(run, screen.Display)).Length > 0, TimeSpan.FromSeconds(30)), "no X window named Lanefall");
        var geometry = ExternalProgram.Run("xdotool", ["getwindowgeometry", "--shell", window], TimeSpan.FromSeconds(10), environment: env).Stdout;
        var g = geometry.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        Assert.True(g["X"] >= 0 && g["Y"] >= 0 && g["X"] + g["WIDTH"] <= 1366 && g["Y"] + g["HEIGHT"] <= 768, geometry);
        for (var slot = 0; slot < 3; slot++)
        {
            var (x, y) = (Num(status[$"slot{slot}.x"]), Num(status[$"slot{slot}.y"]));
            Assert.True(x > 0 && x < w && y > 0 && y < h, $"slot {slot} at {x},{y} in a {w}x{h} window");
        }

        // Seen: the run is ended there; the window is remembered on the way out.
        run.Interrupt();
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(120)));
        var saved = GameSettings.Load(Path.Combine(run.DataDir, GameSettings.FileName), new Lanefall.Platform.DebugLog()).Window;
        Assert.Equal(new WindowBounds(g["X"], g["Y"], (int)w, (int)h), saved);
    }

    [SkippableTheory]
    [InlineData(200, 40, 420, 700, true)]  // fits: restored
    [InlineData(200, 40, 540, 960, false)] // taller than the screen: the default portrait instead
    public void ARememberedWindowOpensWhereItWasWhenItStillFits(int x, int y, int width, int height, bool restored)
    {
        using var screen = VirtualScreen.Start(1366, 768);
        var env = new Dictionary<string, string> { ["DISPLAY"] = screen.Display };
        var settings = $"{{\"Window\": {{\"X\": {x}, \"Y\": {y}, \"Width\": {width}, \"Height\": {height}}}}}";
        using var run = LanefallProcess.Start(["--frames", "40", "--status-file", "{data}/status.json"], environment: env,
            prepare: dir => File.WriteAllText(Path.Combine(dir, GameSettings.FileName), settings));
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(120)));
        var status = run.ReadStatus();
        var size = (Num(status["screen.width"]), Num(status["screen.height"]));
        if (restored)
        {
            Assert.Equal((width, height), ((int)size.Item1, (int)size.Item2));
            Assert.Contains($"Window {width}x{height} at {x},{y}", run.ReadLog(), StringComparison.Ordinal);
        }
        else Assert.Equal((388, 691), ((int)size.Item1, (int)size.Item2));
    }

    private static string FindWindow(LanefallProcess run, string display) =>
        ExternalProgram.Run("xdotool", ["search", "--all", "--pid", run.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Lanefall "],
            TimeSpan.FromSeconds(10), environment: new Dictionary<string, string> { ["DISPLAY"] = display })
            .Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";

    private static float Num(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
