using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Lanefall.Platform;

namespace Lanefall.Desktop.Tests;

/// <summary>
/// The real executable, started as <c>dotnet Lanefall.dll ...</c> from the build output beside the tests,
/// with its own temporary data directory. A run that outlives its timeout is killed with its children.
/// </summary>
public sealed class LanefallProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly Lock _gate = new();

    private readonly string _scratch;

    private LanefallProcess(Process process, string dataDir, string scratch, string workingDirectory)
    {
        _process = process;
        DataDir = dataDir;
        _scratch = scratch;
        WorkingDirectory = workingDirectory;
    }

    public string DataDir { get; }
    public string WorkingDirectory { get; }
    public int Id => _process.Id;
    public string LogFile => Path.Combine(DataDir, "Lanefall.log");
    public string StatusFile => Path.Combine(DataDir, "status.json");

    public string Stdout { get { lock (_gate) return _stdout.ToString(); } }
    public string Stderr { get { lock (_gate) return _stderr.ToString(); } }

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Lanefall.dll");

    /// <summary>
    /// Starts the game; <paramref name="withoutDisplay"/> strips the display variables from its environment, and
    /// <paramref name="prepare"/> may put files into the data directory before the game sees it;
    /// <paramref name="executable"/> runs another copy of the program (with its own assets) instead.
    /// </summary>
    public static LanefallProcess Start(IEnumerable<string> args, bool withoutDisplay = false, IDictionary<string, string>? environment = null,
        Action<string>? prepare = null, string? executable = null)
    {
        executable ??= Executable;
        Assert.True(File.Exists(executable), $"The desktop build output is missing: {executable}");
        var dataDir = Directory.CreateTempSubdirectory("lanefall-test-").FullName;
        prepare?.Invoke(dataDir);
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = dataDir,
        };
        info.ArgumentList.Add(executable);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (var a in args) info.ArgumentList.Add(a.Replace("{data}", dataDir, StringComparison.Ordinal));
        if (withoutDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;
        return Launch(info, dataDir, dataDir);
    }

    /// <summary>
    /// Starts a published executable as a player would: no data directory given, from a fresh empty working
    /// directory, with a fresh home, so the per-user data directory (<see cref="DataDir"/>) lies inside it.
    /// </summary>
    public static LanefallProcess StartPublished(string program, IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        Assert.True(File.Exists(program), $"The published program is missing: {program}");
        var home = Directory.CreateTempSubdirectory("lanefall-home-").FullName;
        var work = Directory.CreateDirectory(Path.Combine(home, "work")).FullName;
        var dataDir = Path.Combine(home, "share", "Lanefall");
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = work,
        };
        foreach (var a in args) info.ArgumentList.Add(a.Replace("{data}", dataDir, StringComparison.Ordinal));
        info.Environment["HOME"] = home;
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "share");
        info.Environment.Remove(ApplicationInfo.DataDirEnvironmentVariable);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;
        return Launch(info, dataDir, home);
    }

    private static LanefallProcess Launch(ProcessStartInfo info, string dataDir, string scratch)
    {
        // Mesa's software OpenGL draws with a thread per core in every window; the tests run many windows side by
        // side, and two threads each keep every window above the frame rate the game steps at with less waste.
        if (!info.Environment.ContainsKey("LP_NUM_THREADS")) info.Environment["LP_NUM_THREADS"] = "2";
        var process = new Process { StartInfo = info };
        var run = new LanefallProcess(process, dataDir, scratch, info.WorkingDirectory);
        process.OutputDataReceived += (_, e) => run.Append(run._stdout, e.Data);
        process.ErrorDataReceived += (_, e) => run.Append(run._stderr, e.Data);
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return run;
    }

    /// <summary>Runs to the end and returns the exit code.</summary>
    public static (int ExitCode, LanefallProcess Run) RunToEnd(IEnumerable<string> args, TimeSpan timeout, bool withoutDisplay = false, IDictionary<string, string>? environment = null)
    {
        var run = Start(args, withoutDisplay, environment);
        return (run.WaitForExit(timeout), run);
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            Assert.Fail($"Lanefall did not finish within {timeout.TotalSeconds} s and was killed.\nstderr:\n{Stderr}");
        }
        _process.WaitForExit(); // drains the output readers
        return _process.ExitCode;
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Ctrl+C, as from the terminal: the game ends the run cleanly (status, recording, last picture).</summary>
    public void Interrupt()
    {
        if (_process.HasExited) return;
        var (code, _, stderr) = ExternalProgram.Run("kill", ["-INT", Id.ToString(System.Globalization.CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(10));
        Assert.True(code == 0 || _process.HasExited, $"kill -INT {Id} failed ({code}): {stderr}");
    }

    public string ReadLog() => ReadShared(LogFile);

    /// <summary>The last status the game wrote, or an empty map before the first write.</summary>
    public Dictionary<string, string> ReadStatus()
    {
        var text = ReadShared(StatusFile);
        return text.Length == 0 ? [] : JsonSerializer.Deserialize<Dictionary<string, string>>(text) ?? [];
    }

    /// <summary>The frame count the game last reported; 0 before its first report.</summary>
    public long Frames =>
        long.TryParse(ReadStatus().GetValueOrDefault("frames"), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : 0;

    /// <summary>
    /// Waits until the game has run at least <paramref name="count"/> more frames, however slowly it draws: what
    /// was sent to its window before the call has been seen by then. The status is written every 100 ms (six
    /// frames at the window's 60 a second), so the report may lag by that much; the wait allows ten.
    /// </summary>
    public bool WaitFrames(int count, TimeSpan? timeout = null)
    {
        var target = Frames + count + 10;
        return WaitUntil(() => Frames >= target, timeout ?? TimeSpan.FromSeconds(60));
    }

    /// <summary>Polls until <paramref name="condition"/> holds; false when time runs out or the game ends first.</summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (condition()) return true;
            if (_process.HasExited) return condition();
            Thread.Sleep(50);
        }
        return false;
    }

    private static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (FileNotFoundException) { return ""; }
        catch (DirectoryNotFoundException) { return ""; }
    }

    private void Append(StringBuilder sb, string? line)
    {
        if (line is null) return;
        lock (_gate) sb.AppendLine(line);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
        try { Directory.Delete(_scratch, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
