using System.Diagnostics;

namespace Lanefall.Desktop.Tests;

/// <summary>
/// Whether window tests can run. Without a display they skip, unless LANEFALL_REQUIRE_DISPLAY=1 (CI), where a
/// missing display or xdotool is a failure.
/// </summary>
public static class Display
{
    public static bool Required => Environment.GetEnvironmentVariable("LANEFALL_REQUIRE_DISPLAY") == "1";

    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static void Need()
    {
        if (Available) return;
        Assert.False(Required, "LANEFALL_REQUIRE_DISPLAY=1 but DISPLAY is not set.");
        Skip.If(true, "No display (DISPLAY is not set).");
    }

    public static void NeedXdotool()
    {
        Need();
        var found = Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator)
            .Any(dir => File.Exists(Path.Combine(dir, "xdotool"))) ?? false;
        if (found) return;
        Assert.False(Required, "LANEFALL_REQUIRE_DISPLAY=1 but xdotool is not installed.");
        Skip.If(true, "xdotool is not installed.");
    }

    /// <summary>Runs xdotool and returns its output; fails the test on a non-zero exit.</summary>
    public static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"xdotool {string.Join(' ', args)} hung.");
        }
        p.WaitForExit();
        if (p.ExitCode != 0 && !(args.Length > 0 && args[0] == "search"))
            Assert.Fail($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}");
        return stdout.Result.Trim();
    }
}
