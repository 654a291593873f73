using Raylib_cs;

namespace Lanefall.Desktop.Hosting;

/// <summary>Writes an image as a PNG: encoded in memory, then moved into place, so no reader sees half a file.</summary>
public static unsafe class PngFile
{
    /// <summary>Null when written; otherwise what went wrong.</summary>
    public static string? Write(Image image, string fullPath)
    {
        var size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8)
            data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data is null || size <= 0) return "could not encode the picture";
        var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
        Raylib.MemFree(data);
        try
        {
            OutputFile.Write(fullPath, bytes, fullPath + ".tmp");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
