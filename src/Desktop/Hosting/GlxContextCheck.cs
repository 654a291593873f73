using System.Runtime.InteropServices;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// Asks the X server and its OpenGL driver, in this process, for the context the window needs (OpenGL 3.3 core,
/// as Raylib asks for it), without a window. Only calls that report failure are made: errors the server sends
/// back are caught, so a refusal is an answer, not an exit. After a yes the connection, and with it the loaded
/// driver, is kept until <see cref="Release"/>, so that the window does not load the driver a second time.
/// </summary>
internal static unsafe partial class GlxContextCheck
{
    private const string GL = "libGL.so.1";

    private const int GlxRgbaBit = 0x1;
    private const int GlxWindowBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxXRenderable = 0x8012;
    private const int GlxContextMajor = 0x2091;
    private const int GlxContextMinor = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;

    private static readonly Lock s_errorsGate = new();
    private static int s_errors;
    private static nint s_kept;

    /// <summary>True when a 3.3 core context can be made here; false when the driver refuses it; null when this cannot tell.</summary>
    public static bool? ContextOpens()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad(GL, out var gl)) return null;
        if (!TryGet(gl, "glXQueryExtension", out var queryExtension) || !TryGet(gl, "glXQueryVersion", out var queryVersion)
            || !TryGet(gl, "glXQueryExtensionsString", out var extensions) || !TryGet(gl, "glXChooseFBConfig", out var chooseConfig)
            || !TryGet(gl, "glXGetProcAddressARB", out var getProc) || !TryGet(gl, "glXDestroyContext", out var destroyContext))
            return null;
        try
        {
            // One check at a time: the error handler is the whole process's, not this connection's.
            lock (s_errorsGate)
            {
                var display = XDisplay.Open(0);
                if (display == 0) return null;
                var previous = XSetErrorHandler(&OnError);
                var opens = false;
                try
                {
                    s_errors = 0;
                    opens = Check(display, queryExtension, queryVersion, extensions, chooseConfig, getProc, destroyContext);
                    return opens;
                }
                finally
                {
                    XSync(display, 0);
                    XSetErrorHandler(previous);
                    Close(s_kept);
                    // The connection holds the driver: closed now, the driver is unloaded and the window loads it again.
                    s_kept = opens ? display : 0;
                    if (!opens) Close(display);
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Lets go of the driver the check kept loaded for the window; call once the window has been made, or has failed.</summary>
    public static void Release()
    {
        lock (s_errorsGate)
        {
            Close(s_kept);
            s_kept = 0;
        }
    }

    private static void Close(nint display)
    {
        if (display != 0) XDisplay.Close(display);
    }

    private static bool Check(nint display, nint queryExtension, nint queryVersion, nint extensions, nint chooseConfig, nint getProc, nint destroyContext)
    {
        int errorBase, eventBase, major, minor;
        if (((delegate* unmanaged<nint, int*, int*, int>)queryExtension)(display, &errorBase, &eventBase) == 0) return false;
        // Configurations (and so contexts made from them) came with GLX 1.3.
        if (((delegate* unmanaged<nint, int*, int*, int>)queryVersion)(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
            return false;
        var screen = XDefaultScreen(display);
        var names = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint, int, nint>)extensions)(display, screen)) ?? "";
        var words = names.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Without these a core context cannot even be asked for, as the window library finds too.
        if (!words.Contains("GLX_ARB_create_context") || !words.Contains("GLX_ARB_create_context_profile")) return false;

        int* want = stackalloc int[]
        {
            GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, GlxXRenderable, 1, 0,
        };
        int count;
        var configs = ((delegate* unmanaged<nint, int, int*, int*, nint*>)chooseConfig)(display, screen, want, &count);
        if (configs == null) return false;
        try
        {
            if (count <= 0) return false;
            nint create;
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8) create = ((delegate* unmanaged<byte*, nint>)getProc)(name);
            if (create == 0) return false;
            int* asked = stackalloc int[]
            {
                GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
            };
            var context = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)create)(display, configs[0], 0, 1, asked);
            // A refusal comes back as an error from the server, after the call has returned.
            XSync(display, 0);
            if (context == 0) return false;
            ((delegate* unmanaged<nint, nint, void>)destroyContext)(display, context);
            XSync(display, 0);
            return s_errors == 0;
        }
        finally
        {
            XDisplay.Free((nint)configs);
        }
    }

    private static bool TryGet(nint library, string name, out nint address) => NativeLibrary.TryGetExport(library, name, out address);

    // Xlib's own handler ends the process on any error; this one counts it and goes on.
    [UnmanagedCallersOnly]
    private static int OnError(nint display, nint error)
    {
        s_errors++;
        return 0;
    }

    [LibraryImport(XDisplay.Library)]
    private static partial delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport(XDisplay.Library)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(XDisplay.Library)]
    private static partial int XDefaultScreen(nint display);
}
