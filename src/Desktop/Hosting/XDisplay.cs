using System.Runtime.InteropServices;

namespace Lanefall.Desktop.Hosting;

/// <summary>The few Xlib calls the host makes beside Raylib's own connection: opening a display of its own.</summary>
internal static partial class XDisplay
{
    public const string Library = "libX11.so.6";

    [LibraryImport(Library, EntryPoint = "XOpenDisplay")]
    public static partial nint Open(nint name);

    [LibraryImport(Library, EntryPoint = "XCloseDisplay")]
    public static partial int Close(nint display);

    [LibraryImport(Library, EntryPoint = "XDefaultRootWindow")]
    public static partial nuint DefaultRootWindow(nint display);

    /// <summary>Gives back what Xlib handed out (a property's data, a list of configurations).</summary>
    [LibraryImport(Library, EntryPoint = "XFree")]
    public static partial int Free(nint data);
}
