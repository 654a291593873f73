/*
 * Starts the real executable and reads what it says about itself in the log and on stderr. Two
 * tests cover starts that succeed, one headless and one in a window on a private display. The
 * third copies the built program to a temporary folder, breaks the copy or its environment
 * according to Fault, and expects exit code 1 with a reason in words. LogLines and Stamp split the
 * log and recognise the time stamp before each line.
 */
using System.Text.RegularExpressions;

namespace Lanefall.Desktop.Tests;

/// <summary>What a start tells: the log's first lines, and, when it cannot go on, why, in words, with the log's path.</summary>
public sealed partial class StartTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    /// <summary>
    /// The trailing space belongs to the match, so replacing a match with nothing leaves exactly
    /// the message that was logged.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ")]
    private static partial Regex Stamp();

    private static string[] LogLines(LanefallProcess run) => run.ReadLog().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void The_log_begins_with_the_version_the_system_and_the_runtime_and_stamps_every_line()
    {
        var (code, run) = LanefallProcess.RunToEnd(["--headless", "--frames", "60"], Timeout, withoutDisplay: true);
        using (run)
        {
            Assert.True(code == 0, run.Stderr);
            var lines = LogLines(run);
            Assert.All(lines, l => Assert.Matches(Stamp(), l));
            // The order of these four lines is part of the check. A log with fewer than four lines
            // makes the range throw, which fails the test as well.
            var head = lines[..4].Select(l => Stamp().Replace(l, "")).ToArray();
            Assert.Matches(@"^Lanefall \d+\.\d+\.\d+, started \d{4}-\d\d-\d\d \d\d:\d\d:\d\d [+-]\d\d:\d\d$", head[0]);
            Assert.StartsWith("System: ", head[1], StringComparison.Ordinal);
            Assert.StartsWith(".NET runtime: .NET ", head[2], StringComparison.Ordinal);
            Assert.Equal($"Log file: {run.LogFile}", head[3]);
        }
    }

    [SkippableFact]
    public void A_window_run_logs_its_OpenGL_renderer_and_its_window_size()
    {
        using var screen = PrivateDisplay.Start();
        var (code, run) = LanefallProcess.RunToEnd(["--frames", "10", "--width", "400", "--height", "700"], Timeout, environment: screen.Environment);
        using (run)
        {
            Assert.True(code == 0, run.Stderr);
            var log = run.ReadLog();
            // (?m) lets ^ match at each line's start, and the two \S+ stand for the stamp's date
            // and time, so the message itself has to begin with "OpenGL: ".
            Assert.Matches(@"(?m)^\S+ \S+ OpenGL: .+, version \d+\.\d+", log);
            Assert.Matches(@"Window: 400x700 \(drawn at \d+x\d+\) on a \d+x\d+ monitor", log);
        }
    }

    /// <summary>
    /// What is broken before the start: the first two delete something from the copied program, the
    /// last changes only the environment of the started process.
    /// </summary>
    public enum Fault
    {
        NoAssets,
        NoNativeLibrary,
        NoOpenGL33,
    }

    [SkippableTheory]
    [InlineData(Fault.NoAssets, true, "Its assets folder is missing")]
    [InlineData(Fault.NoAssets, false, "Its assets folder is missing")]
    [InlineData(Fault.NoNativeLibrary, false, "A library it needs cannot be loaded")]
    [InlineData(Fault.NoOpenGL33, false, "offers no OpenGL 3.3")]
    public void A_start_that_cannot_go_on_says_why_names_the_log_and_exits_1(Fault fault, bool headless, string says)
    {
        // Headless cases need no X server; using accepts the null and disposes nothing.
        using var screen = headless ? null : PrivateDisplay.Start();
        Skip.IfNot(OperatingSystem.IsLinux(), "the copy below removes the Linux library");
        var copy = Directory.CreateTempSubdirectory("lanefall-broken-").FullName;
        try
        {
            // The faults delete files, and other tests run the program from this same output
            // folder, so only a copy may be damaged.
            CopyTree(AppContext.BaseDirectory, copy);
            if (fault == Fault.NoAssets) Directory.Delete(Path.Combine(copy, "assets"), recursive: true);
            if (fault == Fault.NoNativeLibrary) File.Delete(Path.Combine(copy, "runtimes", "linux-x64", "native", "libraylib.so"));
            // Mesa's software driver told to offer OpenGL 3.0 at most, as an old driver does.
            var environment = new Dictionary<string, string>(screen?.Environment ?? new Dictionary<string, string>());
            if (fault == Fault.NoOpenGL33) environment["MESA_GL_VERSION_OVERRIDE"] = "3.0";
            string[] args = headless ? ["--headless", "--frames", "30"] : ["--frames", "30"];

            // Declared inside the try, so the process is disposed before the finally deletes the
            // folder it runs from.
            using var run = LanefallProcess.Start(args, withoutDisplay: headless, environment: environment, executable: Path.Combine(copy, "Lanefall.dll"));
            var code = run.WaitForExit(Timeout);

            Assert.True(code == 1, $"exit {code}\n{run.Stderr}");
            Assert.Contains("Lanefall cannot start. ", run.Stderr, StringComparison.Ordinal);
            Assert.Contains(says, run.Stderr, StringComparison.Ordinal);
            Assert.Contains($"The log is at {run.LogFile}", run.Stderr, StringComparison.Ordinal);
            Assert.Contains(says, run.ReadLog(), StringComparison.Ordinal);
            // An uncaught exception would print its own text to stderr; the failure has to be
            // caught and put into words instead.
            Assert.DoesNotContain("Unhandled exception", run.Stderr, StringComparison.Ordinal);
            // Where a window can open, it shows the reason too.
            if (fault == Fault.NoAssets && !headless) Assert.Contains("The reason was shown in a window", run.ReadLog(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>
    /// Copies files first, then calls itself for each subfolder, so empty folders are kept too.
    /// File.Copy does not overwrite, so the target must not already hold the same files; nor may it
    /// lie inside the source, or the copy would descend into itself.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
