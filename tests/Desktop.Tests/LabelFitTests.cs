using Lanefall.Desktop.Rendering;
using Raylib_cs;

namespace Lanefall.Desktop.Tests;

/// <summary>Words longer than the box they were laid out for (a translation, a larger text size) shrink to fit it.</summary>
public sealed class LabelFitTests
{
    [Theory]
    [InlineData(32f, 1f, 200f, 260f, 32f)]     // fits: as laid out
    [InlineData(32f, 1f, 320f, 260f, 26f)]     // too wide: just as wide as its box
    [InlineData(32f, 1.5f, 100f, 260f, 48f)]   // a larger text size, with room for it
    [InlineData(32f, 1.5f, 200f, 260f, 41.6f)] // a larger text size, as far as the box allows
    [InlineData(32f, 1.25f, 320f, 260f, 26f)]  // a larger text size cannot keep words wider than the box
    [InlineData(32f, 1f, 0f, 260f, 32f)]       // nothing measured
    [InlineData(32f, 1f, 200f, 0f, 32f)]       // no box to fit
    public void WordsGrowWithTheTextSizeAndShrinkToTheirBox(float size, float grow, float widest, float room, float expected) =>
        Assert.Equal(expected, UIRenderer.FittedSize(size, grow, widest, room), 3);

    [SkippableFact]
    public void ALongTranslationOfTheTitlesSettingsButtonStaysInsideTheButton()
    {
        using var screen = PrivateDisplay.Start();
        // A copy of the program with a language file whose word for the button is far longer than the English.
        var copy = Directory.CreateTempSubdirectory("lanefall-words-").FullName;
        try
        {
            CopyTree(AppContext.BaseDirectory, copy);
            var strings = Directory.CreateDirectory(Path.Combine(copy, "assets", "Strings")).FullName;
            File.WriteAllText(Path.Combine(strings, "ru.json"), """{ "title.settings": "НАСТРОЙКИ ИГРЫ" }""");
            using var run = LanefallProcess.Start(["--width", "540", "--height", "960", "--frames", "30", "--screenshot", "{data}/title.png"],
                prepare: dir => File.WriteAllText(Path.Combine(dir, "Settings.json"), """{ "Language": "ru" }"""),
                executable: Path.Combine(copy, "Lanefall.dll"), environment: screen.Environment);
            var code = run.WaitForExit(TimeSpan.FromMinutes(3));
            Assert.True(code == 0, $"exit {code}\n{run.Stderr}");

            // The button stands in the top right corner: 136 x 60 around (456, 40), pixels from the top left.
            var (inside, outside) = WhiteBesideAndInside(Path.Combine(run.DataDir, "title.png"), top: 12, bottom: 68, left: 388, right: 524, from: 300);
            Assert.True(inside > 40, $"only {inside} pixels of the words inside the button");
            Assert.True(outside == 0, $"{outside} pixels of the words spill out of the button");
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>Near-white pixels (the words) in the rows top..bottom: inside left..right, and from <paramref name="from"/> to the edge outside it.</summary>
    private static unsafe (int Inside, int Outside) WhiteBesideAndInside(string file, int top, int bottom, int left, int right, int from)
    {
        Assert.True(File.Exists(file), $"no screenshot written: {file}");
        var image = Raylib.LoadImage(file);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            var pixels = Raylib.LoadImageColors(image);
            var (inside, outside) = (0, 0);
            for (var y = top; y < bottom; y++)
                for (var x = from; x < image.Width; x++)
                {
                    var c = pixels[y * image.Width + x];
                    if (c.R < 210 || c.G < 210 || c.B < 210) continue;
                    if (x >= left && x <= right) inside++;
                    else outside++;
                }
            Raylib.UnloadImageColors(pixels);
            return (inside, outside);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
