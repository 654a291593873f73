using Raylib_cs;

namespace Lanefall.Desktop.Tests;

/// <summary>Looks at screenshots the game wrote.</summary>
public static unsafe class Pictures
{
    /// <summary>
    /// How many different colours a PNG holds: shading, anti-aliased edges and text give thousands, a blank or
    /// flat-coloured frame a handful.
    /// </summary>
    public static int DistinctColours(string file)
    {
        Assert.True(File.Exists(file), $"no screenshot written: {file}");
        var image = Raylib.LoadImage(file);
        try
        {
            var pixels = Raylib.LoadImageColors(image);
            var distinct = new HashSet<int>();
            for (var i = 0; i < image.Width * image.Height; i++)
                distinct.Add(pixels[i].R << 16 | pixels[i].G << 8 | pixels[i].B);
            Raylib.UnloadImageColors(pixels);
            return distinct.Count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>How many pixels within <paramref name="radius"/> of (x, y) (pixels from the top left) pass <paramref name="test"/>.</summary>
    public static int CountNear(string file, float x, float y, int radius, Func<Color, bool> test)
    {
        ArgumentNullException.ThrowIfNull(test);
        Assert.True(File.Exists(file), $"no screenshot written: {file}");
        var image = Raylib.LoadImage(file);
        try
        {
            var pixels = Raylib.LoadImageColors(image);
            var count = 0;
            for (var py = Math.Max(0, (int)y - radius); py < Math.Min(image.Height, (int)y + radius); py++)
                for (var px = Math.Max(0, (int)x - radius); px < Math.Min(image.Width, (int)x + radius); px++)
                {
                    var dx = px - x;
                    var dy = py - y;
                    if (dx * dx + dy * dy <= radius * radius && test(pixels[py * image.Width + px])) count++;
                }
            Raylib.UnloadImageColors(pixels);
            return count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
