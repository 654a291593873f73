using Lanefall.Platform;
using Raylib_cs;

namespace Lanefall.Desktop.Hosting;

/// <summary>Saves what has been drawn so far this frame as a PNG at an exact path.</summary>
public static class Screenshot
{
    /// <summary>Call between BeginDrawing and EndDrawing, after everything is drawn.</summary>
    public static bool Save(string path, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var full = Path.GetFullPath(path);
        // The back buffer still holds the frame only until the buffers swap; pending 2D work must reach it first.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var error = PngFile.Write(image, full);
            log.Write(error is null ? $"Screenshot saved: {full} ({image.Width}x{image.Height})" : $"Screenshot failed: {full}: {error}");
            return error is null;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
