using System.Runtime.InteropServices;

namespace Lanefall.Desktop.Hosting;

/// <summary>What the current OpenGL context says it is, for the log: a bug report is read against it.</summary>
internal static unsafe class OpenGLInfo
{
    private const int Renderer = 0x1F01;
    private const int Version = 0x1F02;

    /// <summary>"renderer, version ..." of the context current on this thread; null when it cannot be asked.</summary>
    public static string? Describe()
    {
        if (!NativeLibrary.TryLoad(LibraryName, out var gl)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glGetString", out var export)) return null;
        var getString = (delegate* unmanaged<int, byte*>)export;
        var renderer = Marshal.PtrToStringUTF8((nint)getString(Renderer));
        var version = Marshal.PtrToStringUTF8((nint)getString(Version));
        return renderer is null && version is null ? null : $"{renderer ?? "unknown renderer"}, version {version ?? "unknown"}";
    }

    private static string LibraryName =>
        OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";
}
