namespace Lanefall.Desktop.Tests;

/// <summary>
/// An output option naming something that is not a regular file: a device is written in place, a pipe is
/// refused, and neither is ever replaced by a plain file.
/// </summary>
public sealed class OutputTargetTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    [SkippableTheory]
    [InlineData("--headless", "--frames", "5", "--status-file", "{data}/out")]
    [InlineData("--headless", "--frames", "5", "--record", "{data}/out")]
    [InlineData("--headless", "--frames", "5", "--screenshot", "{data}/out")]
    [InlineData("--simulate", "1", "--json", "{data}/out")]
    public void A_pipe_named_as_an_output_is_refused_with_exit_2_and_left_a_pipe(params string[] args)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "pipes under ordinary paths are a Unix thing");
        using var run = LanefallProcess.Start(args, withoutDisplay: true, prepare: dir => Make(dir, "mkfifo", "out"));
        var code = run.WaitForExit(Timeout);

        Assert.True(code == 2, $"exit {code}\n{run.Stderr}");
        Assert.Contains($"{args[^2]} names a pipe (FIFO)", run.Stderr, StringComparison.Ordinal);
        Assert.Equal("fifo", TypeOf(Path.Combine(run.DataDir, "out")));
    }

    [SkippableTheory]
    [InlineData(false, "--headless", "--frames", "30", "--status-file", "{data}/dev", "--record", "{data}/dev2")]
    [InlineData(false, "--simulate", "1", "--json", "{data}/dev")]
    [InlineData(true, "--frames", "5", "--screenshot", "{data}/dev", "--status-file", "{data}/dev2")]
    public void A_character_device_named_as_an_output_is_written_in_place_and_stays_a_device(bool window, params string[] args)
    {
        // A device of our own (the null device's numbers), so that a fault replaces this one and not the system's.
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "making a device node needs root on Linux");
        if (window) Display.Need();
        using var run = LanefallProcess.Start(args, withoutDisplay: !window, prepare: dir =>
        {
            Make(dir, "mknod", "dev", "c", "1", "3");
            Make(dir, "mknod", "dev2", "c", "1", "3");
        });
        var code = run.WaitForExit(Timeout);

        Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
        Assert.Equal("character special file", TypeOf(Path.Combine(run.DataDir, "dev")));
        Assert.Equal("character special file", TypeOf(Path.Combine(run.DataDir, "dev2")));
        Assert.DoesNotContain("not written", run.Stderr, StringComparison.Ordinal);
    }

    private static void Make(string dir, string program, params string[] args)
    {
        var (code, _, stderr) = ExternalProgram.Run(program, args, TimeSpan.FromSeconds(10), workingDirectory: dir);
        Assert.True(code == 0, $"{program} failed: {stderr}");
    }

    /// <summary>What stat says the path is ("fifo", "character special file", "regular file", ...).</summary>
    private static string TypeOf(string path)
    {
        var (code, stdout, stderr) = ExternalProgram.Run("stat", ["-L", "-c", "%F", path], TimeSpan.FromSeconds(10));
        Assert.True(code == 0, stderr);
        return stdout.Trim();
    }
}
