using Lanefall.Platform;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// Where a window opens: where it was last closed when that still lies on a monitor, otherwise the tallest
/// 9:16 portrait that fits in 90 per cent of the desktop's free area, centred in it.
/// </summary>
public static class WindowPlacement
{
    /// <summary>How much of the free area's height (or width) the window may take.</summary>
    public const float Share = 0.9f;

    /// <summary>The tallest 9:16 portrait within <see cref="Share"/> of an area, never smaller than the smallest window.</summary>
    public static (int Width, int Height) DefaultSize(int areaWidth, int areaHeight)
    {
        // Whole pixels, with a hair of slack so that an exact fit is not lost to rounding.
        var height = Math.Min(areaHeight * (double)Share, areaWidth * (double)Share * 16.0 / 9.0);
        var h = Math.Max(CommandLine.MinWindowSide, (int)(height + 1e-3));
        var w = Math.Max(CommandLine.MinWindowSide, (int)(h * 9.0 / 16.0 + 1e-3));
        return (w, h);
    }

    /// <summary>The default window, centred in the free area.</summary>
    public static WindowBounds Default(WindowBounds area)
    {
        ArgumentNullException.ThrowIfNull(area);
        var (w, h) = DefaultSize(area.Width, area.Height);
        return new WindowBounds(area.X + (area.Width - w) / 2, area.Y + (area.Height - h) / 2, w, h);
    }

    /// <summary>Whether a window of <paramref name="bounds"/> lies wholly on one of <paramref name="monitors"/>.</summary>
    public static bool Fits(WindowBounds bounds, IEnumerable<WindowBounds> monitors)
    {
        ArgumentNullException.ThrowIfNull(bounds);
        ArgumentNullException.ThrowIfNull(monitors);
        if (bounds.Width < CommandLine.MinWindowSide || bounds.Height < CommandLine.MinWindowSide) return false;
        return monitors.Any(m => bounds.X >= m.X && bounds.Y >= m.Y
            && (long)bounds.X + bounds.Width <= (long)m.X + m.Width && (long)bounds.Y + bounds.Height <= (long)m.Y + m.Height);
    }

    /// <summary>The remembered window when it still fits, otherwise the default in <paramref name="area"/>.</summary>
    public static WindowBounds Choose(WindowBounds? remembered, WindowBounds area, IEnumerable<WindowBounds> monitors) =>
        remembered is not null && Fits(remembered, monitors) ? remembered : Default(area);
}
