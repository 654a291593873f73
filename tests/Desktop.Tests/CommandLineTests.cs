/*
 * Starts the built program with many command lines and checks what its caller sees: exit code,
 * stdout, stderr and the files left in the data directory. Exit code 0 stands for a finished run,
 * 1 for a window that cannot open and 2 for a refused option. All tests but the one on the
 * environment variable go through LanefallProcess.RunToEnd, whose data directory lasts only until
 * the using block ends.
 */
namespace Lanefall.Desktop.Tests;

/// <summary>The executable's options, headless runs and refusals; none of these needs a display.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// This is real time for one whole run; RunToEnd kills a run that exceeds it and fails the
    /// test.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void HeadlessRunsSixHundredFramesWithoutADisplayAndExitsZero()
    {
        var (code, run) = LanefallProcess.RunToEnd(
            ["--headless", "--frames", "600", "--status-file", "{data}/status.json"], Timeout, withoutDisplay: true);
        using (run)
        {
            Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
            Assert.Equal("600", run.ReadStatus().GetValueOrDefault("frames"));
            var log = run.ReadLog();
            Assert.Contains("Lanefall starting (headless)", log, StringComparison.Ordinal);
            Assert.Contains("after 600 frames", log, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", log, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The cases cover unknown options, values that are missing, malformed or out of range, stray
    /// words and options that exclude each other. In "--screenshot --headless" the next option must
    /// not be taken for the missing value. 99999999999 is more than a 32-bit integer holds. The
    /// last case aims the status file at PlayerData.txt, the game's own save, which must not be
    /// overwritten.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--width", "abc")]
    [InlineData("--width", "10")]
    [InlineData("--height", "100000")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames")]
    [InlineData("--fps", "-1")]
    [InlineData("--fps", "fast")]
    [InlineData("--screenshot", "--headless")]
    [InlineData("--headless", "stray")]
    [InlineData("--record", "--headless")]
    [InlineData("--replay", "run.rec", "--seed", "3")]
    [InlineData("--replay", "run.rec", "--autoplay")]
    [InlineData("--seed", "seven")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--status-file", "{data}/PlayerData.txt")]
    public void AWrongOptionGetsAClearMessageAndExitCodeTwo(params string[] args)
    {
        var (code, run) = LanefallProcess.RunToEnd([.. args], Timeout, withoutDisplay: true);
        using (run)
        {
            Assert.Equal(2, code);
            Assert.Contains("--help", run.Stderr, StringComparison.Ordinal);
            // The runtime prints this text when an exception escapes, so the refusal has to be a
            // handled one.
            Assert.DoesNotContain("Unhandled exception", run.Stderr, StringComparison.Ordinal);
            // The log appears once a start is under way, so its absence shows that the options
            // were judged first.
            Assert.False(File.Exists(run.LogFile), "a refused start must not run the game");
        }
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        var (code, run) = LanefallProcess.RunToEnd(["--help"], Timeout, withoutDisplay: true);
        using (run)
        {
            Assert.Equal(0, code);
            foreach (var option in new[] { "--data-dir", "--width", "--height", "--frames", "--fps", "--screenshot", "--headless", "--demo", "--autoplay", "--dev", "--seed", "--status-file", "--record", "--replay" })
                Assert.Contains(option, run.Stdout, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void HeadlessScreenshotSaysNoPictureIsTaken()
    {
        var (code, run) = LanefallProcess.RunToEnd(
            ["--headless", "--frames", "5", "--screenshot", "{data}/shot.png"], Timeout, withoutDisplay: true);
        using (run)
        {
            // Asking for a picture without a window is no error: the run still ends with 0, and
            // only stderr tells that the file will not come.
            Assert.Equal(0, code);
            Assert.Contains("no picture", run.Stderr, StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(run.DataDir, "shot.png")));
        }
    }

    [Fact]
    public void AWindowWithoutADisplayFailsWithAMessageInsteadOfCrashing()
    {
        var (code, run) = LanefallProcess.RunToEnd(["--frames", "5"], Timeout, withoutDisplay: true);
        using (run)
        {
            // The options themselves are valid here, so the code is 1 and not 2, and the start
            // gets far enough to write a log.
            Assert.Equal(1, code);
            Assert.Contains("--headless", run.Stderr, StringComparison.Ordinal);
            Assert.Contains("no display", run.ReadLog(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheDataDirectoryComesFromTheEnvironmentWhenNoOptionGivesIt()
    {
        var dir = Directory.CreateTempSubdirectory("lanefall-env-").FullName;
        try
        {
            // LanefallProcess.Start adds --data-dir to each command line, which would hide the
            // variable under test, so the process is built by hand here.
            var info = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            info.ArgumentList.Add(LanefallProcess.Executable);
            foreach (var a in new[] { "--headless", "--frames", "3" }) info.ArgumentList.Add(a);
            info.Environment["LANEFALL_DATA_DIR"] = dir;
            using var p = System.Diagnostics.Process.Start(info)!;
            // The output is read only to keep the pipes empty: a child that fills a redirected
            // pipe blocks and would never exit.
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "timed out");
            Assert.Equal(0, p.ExitCode);
            // The log must lie in the directory and also name it, so both the place used and the
            // place reported are checked.
            Assert.Contains($"data directory {dir}", File.ReadAllText(Path.Combine(dir, "Lanefall.log")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
