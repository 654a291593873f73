using System.Globalization;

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

    public static void NeedXdotool() => NeedProgram("xdotool");

    /// <summary>A display and an X client program on PATH.</summary>
    public static void NeedProgram(string name)
    {
        Need();
        if (OnPath(name)) return;
        Assert.False(Required, $"LANEFALL_REQUIRE_DISPLAY=1 but {name} is not installed.");
        Skip.If(true, $"{name} is not installed.");
    }

    public static bool OnPath(string name) =>
        Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator).Any(dir => File.Exists(Path.Combine(dir, name))) ?? false;

    /// <summary>
    /// Runs xdotool and returns its output; fails the test on a non-zero exit. A pointer move into a window raises
    /// that window first, in the same call: windows of tests running beside this one open at the same place, and
    /// the pointer's buttons and the keys go to the topmost window under it.
    /// </summary>
    public static string Xdotool(params string[] args) => XdotoolOn(null, args);

    /// <summary>Xdotool on the display that <paramref name="environment"/> names (the shared one when null).</summary>
    public static string XdotoolOn(IDictionary<string, string>? environment, params string[] args)
    {
        if (args is ["mousemove", "--window", var target, ..]) args = ["windowraise", target, .. args];
        var (code, stdout, stderr) = ExternalProgram.Run("xdotool", args, TimeSpan.FromSeconds(10), environment: environment);
        if (code != 0 && !(args.Length > 0 && args[0] == "search"))
            Assert.Fail($"xdotool {string.Join(' ', args)} failed ({code}): {stderr}");
        return stdout.Trim();
    }

    /// <summary>The game's window (titled "Lanefall" and its version) of process <paramref name="pid"/>, or "".</summary>
    public static string FindWindow(int pid, IDictionary<string, string>? environment = null) =>
        XdotoolOn(environment, "search", "--all", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^Lanefall ")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
}
