using System.Numerics;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// A high-density display draws the window's frame in more pixels than the window has points. The scene works
/// in points (what the window's size says), so the cursor, which the system reports in the frame's pixels on
/// Windows and Linux and in points on macOS, is brought into points.
/// </summary>
public static class HighDpi
{
    /// <summary>The cursor in the window's points (origin top-left).</summary>
    /// <param name="cursor">The cursor as the system reports it, origin top-left.</param>
    /// <param name="points">The window's size in points.</param>
    /// <param name="pixels">The window's frame size in pixels.</param>
    /// <param name="cursorInPoints">The system already reports the cursor in points (macOS).</param>
    public static Vector2 CursorToPoints(Vector2 cursor, Vector2 points, Vector2 pixels, bool cursorInPoints)
    {
        if (cursorInPoints || pixels.X <= 0f || pixels.Y <= 0f) return cursor;
        return new Vector2(cursor.X * points.X / pixels.X, cursor.Y * points.Y / pixels.Y);
    }
}
