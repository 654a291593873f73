using System.Globalization;
using Raylib_cs;

namespace Lanefall.Desktop.Tests;

/// <summary>
/// The real executable in a real window: what it draws and how it answers a real X client's clicks. Each run has
/// a display of its own, so these go on beside the other window tests.
/// </summary>
public sealed class WindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    [SkippableFact]
    public void ADamagedFontGivesTheBuiltInFontAndALineNamingIt()
    {
        using var screen = PrivateDisplay.Start();
        // A copy of the program whose font has lost its second half, as an interrupted download leaves it.
        var copy = Directory.CreateTempSubdirectory("lanefall-font-").FullName;
        try
        {
            CopyTree(AppContext.BaseDirectory, copy);
            var font = Path.Combine(copy, "assets", "fonts", "DejaVuSans-Bold.ttf");
            File.WriteAllBytes(font, File.ReadAllBytes(font)[..(int)(new FileInfo(font).Length / 2)]);

            var run = LanefallProcess.Start(["--frames", "30"], environment: screen.Environment, executable: Path.Combine(copy, "Lanefall.dll"));
            using (run)
            {
                var code = run.WaitForExit(Timeout);
                Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
                Assert.Contains($"Font unusable: {font}", run.ReadLog(), StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    [SkippableFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRunWithAMessage()
    {
        using var screen = PrivateDisplay.Start();
        // The log file stands where the picture's directory would have to be.
        var (code, run) = LanefallProcess.RunToEnd(["--demo", "--frames", "5", "--screenshot", "{data}/Lanefall.log/shot.png"], Timeout,
            environment: screen.Environment);
        using (run)
        {
            Assert.True(code == 1, $"exit {code}\n{run.Stderr}");
            Assert.Contains("Screenshot failed", run.Stderr, StringComparison.Ordinal);
        }
    }

    [SkippableFact]
    public unsafe void TheScreenshotOfTheLastFrameIsARealPicture()
    {
        using var screen = PrivateDisplay.Start();
        var (code, run) = LanefallProcess.RunToEnd(
            ["--demo", "--width", "540", "--height", "960", "--frames", "120", "--screenshot", "{data}/shot.png", "--status-file", "{data}/status.json"], Timeout,
            environment: screen.Environment);
        using (run)
        {
            Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
            var file = Path.Combine(run.DataDir, "shot.png");
            Assert.True(File.Exists(file), "no screenshot written");
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(file)[..4]);

            var image = Raylib.LoadImage(file);
            try
            {
                Assert.Equal(540, image.Width);
                Assert.Equal(960, image.Height);
                var pixels = Raylib.LoadImageColors(image);
                var distinct = new HashSet<int>();
                for (var i = 0; i < image.Width * image.Height; i++)
                    distinct.Add(pixels[i].R << 16 | pixels[i].G << 8 | pixels[i].B);
                Raylib.UnloadImageColors(pixels);
                // Shading, anti-aliased edges and text give thousands; a blank or flat-coloured frame a handful.
                Assert.True(distinct.Count > 1000, $"only {distinct.Count} distinct colours");

                // The renderer draws through the camera exactly: where the camera says the orange box's
                // centre is, the picture is orange.
                var status = run.ReadStatus();
                // Dozens of primitives in many colours, yet a handful of draw calls: instances are batched by shape.
                var instances = int.Parse(status["host.instances"], CultureInfo.InvariantCulture);
                var calls = int.Parse(status["host.drawCalls"], CultureInfo.InvariantCulture);
                Assert.True(instances >= 40 && calls <= 8, $"{instances} primitives took {calls} draw calls");

                var x = (int)float.Parse(status["target.x"], CultureInfo.InvariantCulture);
                var yUp = (int)float.Parse(status["target.y"], CultureInfo.InvariantCulture);
                var c = Raylib.GetImageColor(image, x, image.Height - 1 - yUp);
                Assert.True(c.R > 150 && c.R > c.G + 40 && c.G > c.B + 30, $"expected orange at ({x}, {yUp}), got {c.R},{c.G},{c.B}");

                // Anti-aliased: where the ground's slanted left edge meets the sky, edge pixels mix the two.
                var blended = 0;
                for (var row = 250; row < 350; row++)
                {
                    var sky = Raylib.GetImageColor(image, 0, row);
                    var first = 0;
                    while (first < 80 && Near(Raylib.GetImageColor(image, first, row), sky)) first++;
                    if (first is > 0 and < 76 && !Near(Raylib.GetImageColor(image, first, row), Raylib.GetImageColor(image, first + 3, row))) blended++;
                }
                Assert.True(blended >= 20, $"only {blended} of 100 edge rows are blended");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    [SkippableFact]
    public void AClickFromARealXClientPressesTheDemoButtonAndEscapeEndsTheRun()
    {
        Display.NeedXdotool();
        using var screen = PrivateDisplay.Start();
        using var run = StartDemoWindow(screen, out var window, out var status);
        var height = float.Parse(status["screen.height"], CultureInfo.InvariantCulture);

        Click(screen, run, window, status["button.x"], status["button.y"], height);
        Assert.True(run.WaitUntil(() => run.ReadLog().Contains("Demo button clicked", StringComparison.Ordinal), TimeSpan.FromSeconds(30)),
            $"the click on the button was not logged (presses seen: {run.ReadStatus().GetValueOrDefault("presses")})\n{run.ReadLog()}");

        // A key from the same client asks the scene to quit; the host closes the window and exits cleanly.
        screen.Xdotool("keydown", "Escape");
        run.WaitFrames(2);
        screen.Xdotool("keyup", "Escape");
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal("1", run.ReadStatus()["clicks"]);
        Assert.Contains("Demo closed with Escape", run.ReadLog(), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void AClickOnABoxPicksItThroughARayCastFromTheCamera()
    {
        Display.NeedXdotool();
        using var screen = PrivateDisplay.Start();
        using var run = StartDemoWindow(screen, out var window, out var status);
        var height = float.Parse(status["screen.height"], CultureInfo.InvariantCulture);

        Click(screen, run, window, status["target.x"], status["target.y"], height);
        Assert.True(run.WaitUntil(() => run.ReadStatus().GetValueOrDefault("picked") == "Box Orange", TimeSpan.FromSeconds(30)),
            $"the click on the box did not pick it (presses seen: {run.ReadStatus().GetValueOrDefault("presses")})\n{run.ReadLog()}");
        Assert.Contains("Picked Box Orange", run.ReadLog(), StringComparison.Ordinal);
        Assert.Equal("0", run.ReadStatus()["clicks"]);
    }

    /// <summary>Starts the demo in a window and waits until it draws and its X window can be found.</summary>
    private static LanefallProcess StartDemoWindow(PrivateDisplay screen, out string window, out Dictionary<string, string> status)
    {
        var run = LanefallProcess.Start(["--demo", "--frames", "3600", "--status-file", "{data}/status.json"], environment: screen.Environment);
        try
        {
            Assert.True(run.WaitUntil(() => int.TryParse(run.ReadStatus().GetValueOrDefault("frames"), out var f) && f >= 10, TimeSpan.FromSeconds(60)),
                $"the window never started drawing\n{run.Stderr}");
            var found = "";
            Assert.True(run.WaitUntil(() => (found = screen.FindWindow(run.Id)).Length > 0, TimeSpan.FromSeconds(30)), "no X window named Lanefall");
            window = found;
            status = run.ReadStatus();
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    private static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 6;

    /// <summary>Presses and releases at an engine screen point (pixels, y up); the game runs frames between the steps.</summary>
    private static void Click(PrivateDisplay screen, LanefallProcess run, string window, string x, string yUp, float height)
    {
        var wx = (int)float.Parse(x, CultureInfo.InvariantCulture);
        var wy = (int)(height - float.Parse(yUp, CultureInfo.InvariantCulture));
        screen.Xdotool("mousemove", "--window", window, wx.ToString(CultureInfo.InvariantCulture), wy.ToString(CultureInfo.InvariantCulture));
        Assert.True(run.WaitFrames(2), "the window stopped running");
        screen.Xdotool("mousedown", "1");
        Assert.True(run.WaitFrames(2), "the window stopped running");
        screen.Xdotool("mouseup", "1");
    }
}
