using System.Diagnostics;
using System.Globalization;

namespace Lanefall.Desktop.Tests;

/// <summary>An X server of its own with one screen of a given size (Xvfb picks a free display number).</summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The DISPLAY value that reaches it, ":N".</summary>
    public string Display { get; }

    /// <summary>Starts the server; skips the test where Xvfb is not installed (fails under LANEFALL_REQUIRE_DISPLAY=1).</summary>
    public static VirtualScreen Start(int width, int height)
    {
        Tests.Display.NeedProgram("Xvfb");
        var info = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var server = Process.Start(info)!;
        server.BeginErrorReadLine();
        // The server writes its display number once it accepts clients.
        var line = server.StandardOutput.ReadLineAsync();
        var n = 0;
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out n))
        {
            server.Kill();
            server.Dispose();
            Assert.Fail("Xvfb did not say which display it serves");
        }
        return new VirtualScreen(server, ":" + n.ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }
}
