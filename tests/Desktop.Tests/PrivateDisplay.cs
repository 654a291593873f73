using System.Diagnostics;

namespace Lanefall.Desktop.Tests;

/// <summary>
/// A display of one test's own, a fresh Xvfb, so that window tests run side by side: on one shared display their
/// windows, opening at the same place, would take the pointer and the focus from each other. Without Xvfb on
/// PATH it is the shared display, held by one test at a time.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private static readonly SemaphoreSlim Shared = new(1, 1);

    private readonly Process? _server;
    private bool _holdsShared;

    private PrivateDisplay(Process? server, IDictionary<string, string> environment, bool holdsShared)
    {
        _server = server;
        Environment = environment;
        _holdsShared = holdsShared;
    }

    /// <summary>What a client needs in its environment to use this display; empty for the shared one.</summary>
    public IDictionary<string, string> Environment { get; }

    public static PrivateDisplay Start()
    {
        Display.Need();
        if (!Display.OnPath("Xvfb"))
        {
            Shared.Wait();
            return new PrivateDisplay(null, new Dictionary<string, string>(), holdsShared: true);
        }
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server picks a free display number itself and writes it to standard output once clients can connect.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var server = Process.Start(info)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Stop(server);
            Assert.Fail("Xvfb did not start a display");
        }
        return new PrivateDisplay(server, new Dictionary<string, string> { ["DISPLAY"] = ":" + number.Result!.Trim() }, holdsShared: false);
    }

    public string Xdotool(params string[] args) => Display.XdotoolOn(Environment, args);

    public string FindWindow(int pid) => Display.FindWindow(pid, Environment);

    public void Dispose()
    {
        if (_server is not null) Stop(_server);
        if (_holdsShared) Shared.Release();
        _holdsShared = false;
    }

    // Asked to end rather than killed, so that the server removes its socket and lock file.
    private static void Stop(Process server)
    {
        if (!server.HasExited)
            ExternalProgram.Run("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(10));
        if (!server.WaitForExit(TimeSpan.FromSeconds(10))) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}
