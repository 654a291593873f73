using System.Runtime.InteropServices;
using Lanefall.Platform;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// The part of the desktop that panels and docks leave free, as the window manager announces it on X11
/// (_NET_WORKAREA of the current desktop). Elsewhere, or without a window manager that says, there is none
/// and the whole monitor counts.
/// </summary>
internal static unsafe partial class DesktopWorkArea
{
    private const string X11 = XDisplay.Library;
    private const nint XaCardinal = 6;

    public static WindowBounds? TryRead()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XDisplay.Open(0);
            if (display == 0) return null;
            try
            {
                var root = XDisplay.DefaultRootWindow(display);
                var desktop = Cardinals(display, root, "_NET_CURRENT_DESKTOP", 1) is [var d] ? (int)d : 0;
                var area = Cardinals(display, root, "_NET_WORKAREA", 4 * (desktop + 1));
                if (area is null || area.Length < 4 * (desktop + 1)) return null;
                var a = area.AsSpan(4 * desktop, 4);
                return a[2] > 0 && a[3] > 0 ? new WindowBounds((int)a[0], (int)a[1], (int)a[2], (int)a[3]) : null;
            }
            finally
            {
                XDisplay.Close(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    // Format-32 properties come back as one C long per item.
    private static long[]? Cardinals(nint display, nuint window, string name, int count)
    {
        var atom = XInternAtom(display, name, 1);
        if (atom == 0) return null;
        if (XGetWindowProperty(display, window, atom, 0, count, 0, XaCardinal, out _, out var format, out var items, out _, out var data) != 0 || data == 0)
            return null;
        try
        {
            if (format != 32 || items == 0) return null;
            var result = new long[(int)items];
            for (var i = 0; i < result.Length; i++) result[i] = ((nint*)data)[i];
            return result;
        }
        finally
        {
            XDisplay.Free(data);
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
}
