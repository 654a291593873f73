using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// Tells a player who did not start the game from a terminal why it cannot start: a message box on Windows (its
/// program has no console), otherwise a small window with the message when one can open, kept until it is closed.
/// </summary>
internal static partial class StartNotice
{
    private const int FontSize = 20;
    private const int Margin = 24;

    /// <summary>Shows <paramref name="message"/>; false when there was nowhere to show it but stderr.</summary>
    public static bool Show(string message, HostOptions options, bool windowCanOpen)
    {
        if (OperatingSystem.IsWindows())
        {
            _ = MessageBox(0, message, ProductInfo.Name, MessageBoxIconError);
            return true;
        }
        // The probe spares a crash inside Raylib where the driver cannot make the window.
        if (options.Headless || !windowCanOpen || !WindowHost.DisplayPresent() || !WindowProbe.Answer()) return false;
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(options.Width, options.Height, ProductInfo.Name);
            WindowProbe.Done();
            if (!Raylib.IsWindowReady()) return false;
            Raylib.SetTargetFPS(30);
            var lines = Wrap($"{ProductInfo.Name} cannot start.\n\n{message}", options.Width - 2 * Margin);
            // A run given a frame count (a test, a script) ends after it; a player closes the window.
            for (var frame = 0L; !Raylib.WindowShouldClose() && (options.Frames is not { } limit || frame < limit); frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(30, 30, 36, 255));
                for (var i = 0; i < lines.Count; i++)
                    Raylib.DrawText(lines[i], Margin, Margin + i * (FontSize + 6), FontSize, Color.RayWhite);
                Raylib.EndDrawing();
            }
            Raylib.CloseWindow();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // The window library is what is missing; stderr and the log have said it.
            return false;
        }
    }

    /// <summary>The message in lines that fit <paramref name="width"/> pixels of the default font.</summary>
    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib.MeasureText(longer, FontSize) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = longer;
            }
            lines.Add(line);
        }
        return lines;
    }

    private const uint MessageBoxIconError = 0x10;

    [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBox(nint owner, string text, string caption, uint type);
}
