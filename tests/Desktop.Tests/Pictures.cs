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
}
