using System.Runtime.InteropServices;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// On Windows the game is a GUI program, which gets no console: started from one, --help, --version and a wrong
/// option would print nowhere. It writes to the console it was started from, if there is one.
/// </summary>
internal static partial class ParentConsole
{
    private const uint AttachParentProcess = unchecked((uint)-1);

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows() || GetConsoleWindow() != 0) return;
        // Standard handles the starter redirected (to a file, a pipe) are kept; the others become the console's.
        _ = AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll", EntryPoint = "AttachConsole")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll", EntryPoint = "GetConsoleWindow")]
    private static partial nint GetConsoleWindow();
}
