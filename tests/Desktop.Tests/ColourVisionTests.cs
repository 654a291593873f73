using System.Globalization;
using Lanefall.Game;
using Raylib_cs;
using static Lanefall.Desktop.Tests.ColourVision;

namespace Lanefall.Desktop.Tests;

public sealed class ColourDifferenceTests
{
    // Pairs from Sharma, Wu and Dalal's CIEDE2000 test data.
    [Theory]
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, 2.5, 0.0, 73.0, 25.0, -18.0, 27.1492)]
    [InlineData(50.0, 2.5, 0.0, 50.0, 0.0, -2.5, 4.3065)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    public void TheColourDifferenceIsCiede2000(double l1, double a1, double b1, double l2, double a2, double b2, double expected) =>
        Assert.Equal(expected, DeltaE2000((l1, a1, b1), (l2, a2, b2)), 4);

    [Fact]
    public void RedAndGreenThatDifferForNormalEyesMeltTogetherForRedAndGreenBlindOnes()
    {
        byte[] red = [200, 60, 50];
        byte[] green = [110, 120, 50];
        Assert.True(DeltaE(red, green, Vision.Normal) > 30);
        Assert.True(DeltaE(red, green, Vision.Deuteranopia) < 12);
        Assert.True(DeltaE(red, green, Vision.Protanopia) < 20);
    }
}

/// <summary>A mid-battle picture looked at with simulated colour-blind eyes: the enemy's tiles must stand apart.</summary>
public sealed unsafe class ColourVisionTests(ColourVisionTests.Battles battles) : IClassFixture<ColourVisionTests.Battles>
{
    [SkippableTheory]
    [InlineData(Palette.Standard, 20.0)]
    [InlineData(Palette.ColourSafe, 30.0)]
    public void TheEnemysTilesStandApartFromTheGrassAndThePlayersTilesForColourBlindEyes(Palette palette, double least)
    {
        Display.Need();
        var (status, file) = battles.Of(palette);
        var image = Raylib.LoadImage(file);
        try
        {
            var pixels = Raylib.LoadImageColors(image);
            try
            {
                byte[] At(string key)
                {
                    Assert.True(status.GetValueOrDefault(key + ".x", "") != "", $"no {key} in the status");
                    var x = (int)float.Parse(status[key + ".x"], CultureInfo.InvariantCulture);
                    var y = image.Height - 1 - (int)float.Parse(status[key + ".y"], CultureInfo.InvariantCulture);
                    return Median(pixels, image.Width, image.Height, x, y);
                }
                var enemy = At("tile.enemy");
                var own = At("tile.own");
                // The field's two lane greens are the commonest colours between the walls.
                var grass = Commonest(pixels, image.Width, image.Height, 2);
                foreach (var vision in new[] { Vision.Deuteranopia, Vision.Protanopia })
                {
                    foreach (var g in grass)
                        Assert.True(DeltaE(enemy, g, vision) >= least,
                            $"{palette}, {vision}: enemy tile {Rgb(enemy)} against grass {Rgb(g)} is only ΔE {DeltaE(enemy, g, vision):0.0}");
                    Assert.True(DeltaE(enemy, own, vision) >= least,
                        $"{palette}, {vision}: enemy tile {Rgb(enemy)} against the player's {Rgb(own)} is only ΔE {DeltaE(enemy, own, vision):0.0}");
                }
            }
            finally
            {
                Raylib.UnloadImageColors(pixels);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The battle of each palette, its last frame pictured and its last status; both are started side by side, each
    /// on a display of its own, when the first is asked for.
    /// </summary>
    public sealed class Battles : IDisposable
    {
        private static readonly Palette[] Palettes = [Palette.Standard, Palette.ColourSafe];

        private readonly string _folder = Directory.CreateTempSubdirectory("lanefall-battles-").FullName;
        private readonly Lazy<Dictionary<Palette, Task<(Dictionary<string, string> Status, string Picture)>>> _battles;

        public Battles() =>
            _battles = new(() => Palettes.ToDictionary(p => p, p => Task.Run(() => Fight(p))), LazyThreadSafetyMode.ExecutionAndPublication);

        public (Dictionary<string, string> Status, string Picture) Of(Palette palette) => _battles.Value[palette].GetAwaiter().GetResult();

        private (Dictionary<string, string>, string) Fight(Palette palette)
        {
            using var screen = PrivateDisplay.Start();
            // Seeded: the same battle every run, however often it is drawn. Only the last frame is looked at, so
            // it is drawn 20 times a second, which spares the processor that software OpenGL draws with. The
            // window steps the game by the wall clock, at most five steps a frame: the longest window run of the
            // tests draws with more threads than the others, so that it keeps that pace on a busy machine.
            var environment = new Dictionary<string, string>(screen.Environment) { ["LP_NUM_THREADS"] = "8" };
            using var run = LanefallProcess.Start(["--width", "540", "--height", "960", "--autoplay", "--seed", "3", "--frames", "2400", "--fps", "20",
                "--screenshot", "{data}/battle.png", "--status-file", "{data}/status.json"], environment: environment,
                prepare: dir => File.WriteAllText(Path.Combine(dir, GameSettings.FileName), $"{{\"Palette\": \"{palette}\"}}"));
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(240)) == 0, $"{palette}: the run did not end cleanly\n{run.Stderr}");
            // The run's data directory goes with the run: keep its picture here.
            var picture = Path.Combine(_folder, $"{palette}.png");
            File.Copy(Path.Combine(run.DataDir, "battle.png"), picture);
            return (run.ReadStatus(), picture);
        }

        public void Dispose()
        {
            // A battle no test asked for (a filtered run) is let finish before its folder goes.
            try
            {
                if (_battles.IsValueCreated) Task.WaitAll([.. _battles.Value.Values], TimeSpan.FromMinutes(5));
            }
            catch (AggregateException)
            {
                // Each battle's fault is its own test's failure.
            }
            ReleaseArchives.Delete(_folder);
        }
    }

    private static string Rgb(byte[] c) => $"({c[0]}, {c[1]}, {c[2]})";

    // The median of each channel over five by five pixels: a stripe or an edge at the point does not decide.
    private static byte[] Median(Color* pixels, int w, int h, int x, int y)
    {
        var r = new List<byte>();
        var g = new List<byte>();
        var b = new List<byte>();
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++)
            {
                var c = pixels[Math.Clamp(y + dy, 0, h - 1) * w + Math.Clamp(x + dx, 0, w - 1)];
                r.Add(c.R);
                g.Add(c.G);
                b.Add(c.B);
            }
        r.Sort();
        g.Sort();
        b.Sort();
        return [r[12], g[12], b[12]];
    }

    private static List<byte[]> Commonest(Color* pixels, int w, int h, int count)
    {
        var seen = new Dictionary<int, int>();
        for (var y = h / 4; y < h * 7 / 10; y++)
            for (var x = w / 8; x < w * 7 / 8; x++)
            {
                var c = pixels[y * w + x];
                var key = c.R << 16 | c.G << 8 | c.B;
                seen[key] = seen.GetValueOrDefault(key) + 1;
            }
        return [.. seen.OrderByDescending(p => p.Value).Take(count).Select(p => new[] { (byte)(p.Key >> 16), (byte)(p.Key >> 8), (byte)p.Key })];
    }
}
