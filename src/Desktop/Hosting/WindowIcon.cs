using Raylib_cs;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// The game's icon, drawn in code so there is no image file to lose: the field between the red wall and the
/// blue one, with a blue piece marching up the middle lane.
/// </summary>
public static class WindowIcon
{
    public const int Size = 128;

    private static readonly Color Field = new(38, 96, 56, 255);
    private static readonly Color Lane = new(58, 124, 74, 255);
    private static readonly Color Red = new(196, 48, 52, 255);
    private static readonly Color RedDark = new(128, 26, 32, 255);
    private static readonly Color Blue = new(48, 116, 232, 255);
    private static readonly Color BlueDark = new(24, 58, 140, 255);
    private static readonly Color Edge = new(236, 242, 255, 255);

    /// <summary>A fresh RGBA image; the caller unloads it.</summary>
    public static Image Draw()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        RoundedSquare(ref image, 4, Size - 8, 22, Field);
        for (var x = 22; x < Size - 22; x += 30) Raylib.ImageDrawRectangle(ref image, x, 30, 24, 70, Lane);

        // The enemy's battlement on top, ours below.
        Raylib.ImageDrawRectangle(ref image, 12, 22, Size - 24, 14, Red);
        for (var x = 12; x < Size - 12; x += 20) Raylib.ImageDrawRectangle(ref image, x, 14, 12, 10, Red);
        Raylib.ImageDrawRectangle(ref image, 12, 34, Size - 24, 3, RedDark);
        Raylib.ImageDrawRectangle(ref image, 12, 98, Size - 24, 16, Blue);
        Raylib.ImageDrawRectangle(ref image, 12, 98, Size - 24, 3, BlueDark);

        // A T-shaped piece in the middle lane, on its way to the red wall.
        const int cell = 16;
        const int left = (Size - 3 * cell) / 2;
        Block(ref image, left, 50, cell);
        Block(ref image, left + cell, 50, cell);
        Block(ref image, left + 2 * cell, 50, cell);
        Block(ref image, left + cell, 50 + cell, cell);
        return image;
    }

    /// <summary>Gives the open window its icon.</summary>
    public static void Apply()
    {
        var image = Draw();
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Writes the icon as a PNG (for the desktop entry and the app bundle); false when it cannot.</summary>
    public static bool Export(string path, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var full = Path.GetFullPath(path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Draw();
        try
        {
            var failure = PngFile.Write(image, full);
            if (failure is not null) error.WriteLine($"lanefall: cannot write the icon to {full}: {failure}");
            return failure is null;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void RoundedSquare(ref Image image, int at, int side, int radius, Color color)
    {
        Raylib.ImageDrawRectangle(ref image, at + radius, at, side - 2 * radius, side, color);
        Raylib.ImageDrawRectangle(ref image, at, at + radius, side, side - 2 * radius, color);
        var far = at + side - radius - 1;
        foreach (var (x, y) in new[] { (at + radius, at + radius), (far, at + radius), (at + radius, far), (far, far) })
            Raylib.ImageDrawCircle(ref image, x, y, radius, color);
    }

    private static void Block(ref Image image, int x, int y, int cell)
    {
        Raylib.ImageDrawRectangle(ref image, x, y, cell, cell, Edge);
        Raylib.ImageDrawRectangle(ref image, x + 2, y + 2, cell - 4, cell - 4, Blue);
    }
}
