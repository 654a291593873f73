using System.Diagnostics;
using Raylib_cs;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// Finds out whether a window can open before Raylib tries. Raylib does not come back from a window it could not
/// make (a driver without OpenGL 3.3): it crashes inside InitWindow. On X11 the driver is asked in this process,
/// which is quick; elsewhere, and to confirm a refusal, a short-lived copy of the program opens a hidden window and
/// takes that crash, and this process can tell the player why the game cannot start.
/// </summary>
internal static class WindowProbe
{
    public const string Option = "--probe-window";

    private const int Opened = 0;
    private const int NoLibrary = 3;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private static readonly Lock s_gate = new();
    private static Task<bool>? s_answer;

    /// <summary>Starts asking now, so the answer comes while the world is built instead of delaying the window.</summary>
    public static void Ask()
    {
        lock (s_gate) s_answer ??= Task.Run(WindowOpens);
    }

    /// <summary>The answer to <see cref="Ask"/> (asked now if it was not yet): whether a window can open here.</summary>
    public static bool Answer()
    {
        Ask();
        return s_answer!.GetAwaiter().GetResult();
    }

    /// <summary>After the window was made (or was not): what the asking kept to make it quicker is let go.</summary>
    public static void Done() => GlxContextCheck.Release();

    /// <summary>The probe's own run: opens a hidden window and closes it; 0 when it opened.</summary>
    public static int Run()
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(64, 64, ProductInfo.Name);
            var ready = Raylib.IsWindowReady();
            if (ready) Raylib.CloseWindow();
            return ready ? Opened : 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Not the driver's fault: the program that asked meets the same failure and says so itself.
            return NoLibrary;
        }
    }

    /// <summary>False when a window cannot open; true when it can, or when neither the driver nor the copy could be asked.</summary>
    // A refusal costs the start nothing worth saving, and the copy's answer is the window's own: it has the last word.
    public static bool WindowOpens() => GlxContextCheck.ContextOpens() is true || CopyOpens();

    /// <summary>False when the copy could not open a window (or died trying); true when it could, or could not be asked.</summary>
    public static bool CopyOpens()
    {
        var info = SelfStart();
        if (info is null) return true;
        try
        {
            using var probe = Process.Start(info);
            if (probe is null) return true;
            probe.StandardInput.Close();
            // Whatever the copy or its driver prints is not the player's business; the answer is the exit code.
            var drain = Task.WhenAll(probe.StandardOutput.ReadToEndAsync(), probe.StandardError.ReadToEndAsync());
            if (!probe.WaitForExit(Patience))
            {
                // A slow machine is no reason to refuse the game.
                probe.Kill(entireProcessTree: true);
                return true;
            }
            drain.Wait(Patience);
            return probe.ExitCode is Opened or NoLibrary;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return true;
        }
    }

    private static ProcessStartInfo? SelfStart()
    {
        var program = Environment.ProcessPath;
        if (program is null) return null;
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Started as "dotnet Lanefall.dll": the copy needs the assembly too.
        if (Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            var assembly = Path.Combine(AppContext.BaseDirectory, typeof(WindowProbe).Assembly.GetName().Name + ".dll");
            if (!File.Exists(assembly)) return null;
            info.ArgumentList.Add(assembly);
        }
        info.ArgumentList.Add(Option);
        return info;
    }
}
