using System.Diagnostics;

namespace Lanefall.Desktop.Tests;

/// <summary>
/// A private PulseAudio daemon with a null sink named "cap" as the default, in its own runtime directory, so
/// that what the game plays can be recorded from "cap.monitor" without touching anyone else's sound.
/// </summary>
public sealed class PulseDaemon : IDisposable
{
    private static readonly string[] Tools = ["pulseaudio", "pactl", "parec"];

    private readonly string _dir;

    private PulseDaemon(string dir)
    {
        _dir = dir;
        Environment = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = dir, ["PULSE_RUNTIME_PATH"] = Path.Combine(dir, "pulse") };
    }

    /// <summary>What a client needs in its environment to reach this daemon.</summary>
    public IDictionary<string, string> Environment { get; }

    /// <summary>Starts the daemon; skips without PulseAudio, unless window tests are required, where it fails.</summary>
    public static PulseDaemon Start()
    {
        var missing = Tools.Where(t => !OnPath(t)).ToList();
        if (missing.Count > 0)
        {
            Assert.False(Display.Required, $"LANEFALL_REQUIRE_DISPLAY=1 but {string.Join(", ", missing)} is not installed.");
            Skip.If(true, $"{string.Join(", ", missing)} is not installed.");
        }
        var daemon = new PulseDaemon(Directory.CreateTempSubdirectory("lanefall-pulse-").FullName);
        try
        {
            daemon.Run("pulseaudio", "-D", "-n", "--exit-idle-time=-1", "--load=module-null-sink sink_name=cap", "--load=module-native-protocol-unix");
            daemon.Run("pactl", "set-default-sink", "cap");
            return daemon;
        }
        catch
        {
            daemon.Dispose();
            throw;
        }
    }

    /// <summary>Whether some client plays into the daemon now.</summary>
    public bool HasStream() => Run("pactl", "list", "short", "sink-inputs").Trim().Length > 0;

    /// <summary>Records the null sink's monitor as 16-bit mono until the returned process is stopped.</summary>
    public Process Record(string file)
    {
        var info = Info("sh");
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("exec parec -d cap.monitor --format=s16le --channels=1 --rate=44100 > \"$0\"");
        info.ArgumentList.Add(file);
        return Process.Start(info)!;
    }

    /// <summary>The root mean square of a recording made by <see cref="Record"/>, in decibels below full scale.</summary>
    public static double Loudness(string file)
    {
        var bytes = File.ReadAllBytes(file);
        var sum = 0.0;
        var n = 0;
        for (var i = 0; i + 1 < bytes.Length; i += 2, n++)
        {
            var v = BitConverter.ToInt16(bytes, i) / 32768.0;
            sum += v * v;
        }
        return n == 0 || sum == 0 ? double.NegativeInfinity : 10 * Math.Log10(sum / n);
    }

    /// <summary>The loudest sample of a recording made by <see cref="Record"/>, 0 to 32768.</summary>
    public static int Peak(string file)
    {
        var bytes = File.ReadAllBytes(file);
        var peak = 0;
        for (var i = 0; i + 1 < bytes.Length; i += 2)
            peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
        return peak;
    }

    private string Run(string tool, params string[] args)
    {
        var (code, stdout, stderr) = ExternalProgram.Run(tool, args, TimeSpan.FromSeconds(20), _dir, Environment);
        Assert.True(code == 0, $"{tool} {string.Join(' ', args)} failed ({code}): {stderr}");
        return stdout;
    }

    private ProcessStartInfo Info(string tool)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, WorkingDirectory = _dir };
        foreach (var (k, v) in Environment) info.Environment[k] = v;
        return info;
    }

    private static bool OnPath(string tool) =>
        System.Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, tool))) ?? false;

    public void Dispose()
    {
        try
        {
            var info = Info("pulseaudio");
            info.ArgumentList.Add("--kill");
            using var p = Process.Start(info);
            p?.WaitForExit(10_000);
        }
        catch (System.ComponentModel.Win32Exception) { }
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
