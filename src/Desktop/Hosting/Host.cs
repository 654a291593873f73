using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Lanefall.Platform;

namespace Lanefall.Desktop.Hosting;

/// <summary>Sets up the data directory, the log and the world, builds the scene and runs it in the one frame loop.</summary>
public static class Host
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static int Run(HostOptions options, TextWriter? stderr = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        stderr ??= Console.Error;
        if (!options.Headless && WindowHost.DisplayPresent()) WindowProbe.Ask();

        // A recording that cannot be played, or a recording that cannot be written, is refused before anything runs.
        InputRecording? replay = null;
        if (options.Replay is { } replayPath)
        {
            try
            {
                replay = InputRecording.Load(replayPath);
                options = RecordedOptions.Apply(replay, options);
            }
            catch (InputRecordingException e)
            {
                stderr.WriteLine($"lanefall: cannot replay {replayPath}: {e.Message}");
                return CommandLine.UsageError;
            }
        }
        if (options.Record is { } recordPath && !CanWrite(recordPath, out var why))
        {
            stderr.WriteLine($"lanefall: cannot write the recording {recordPath}: {why}");
            return CommandLine.UsageError;
        }

        string dataDir;
        try
        {
            dataDir = options.DataDir is null ? ApplicationInfo.DefaultDataPath() : Path.GetFullPath(options.DataDir);
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"lanefall: cannot use the data directory: {e.Message}");
            return options.DataDir is null ? 1 : CommandLine.UsageError;
        }

        using var log = new HostLog(dataDir, stderr);
        log.Attach(DebugLog.Shared);

        var world = new World { ThrowOnException = false };
        // The host's thread runs this one world for the whole run.
        using var current = world.MakeCurrent();
        log.Attach(world.Log);
        LogStart(world.Log, log.FilePath);
        world.Application.PersistentDataPath = dataDir;
        world.Application.DeveloperMode = options.Dev;
        world.Screen.Resize(options.Width, options.Height);
        // Always seeded, with the world's own pick when none is given, so that any run can be reproduced.
        world.Seed(replay?.Seed ?? options.Seed ?? world.RunSeed);
        // A recording from before format 3 was made with one random stream for rules and looks and with the
        // vector library's maths: it replays into its game on the machine that made it only so.
        if (replay is { Version: < 3 })
        {
            world.LooksRandom = world.Random;
            PortableMath.SystemForms = true;
            world.Log.Write($"Replaying a format {replay.Version} recording with the maths of its time: it plays as recorded only on a processor like the one that made it");
        }

        var status = options.StatusFile is null ? null : new StatusFileWriter(options.StatusFile, world);
        var hashWhy = "";
        using var hashes = options.HashFile is null ? null : HashFileWriter.Open(options.HashFile, world, out hashWhy);
        if (options.HashFile is not null && hashes is null)
        {
            stderr.WriteLine($"lanefall: cannot write the hash file {options.HashFile}: {hashWhy}");
            return CommandLine.UsageError;
        }
        var mode = options.Headless ? "headless" : options.SizeGiven ? $"window {options.Width}x{options.Height}" : "window";
        world.Log.Write($"Lanefall starting ({mode}); data directory {dataDir}; seed {world.RunSeed}");
        // What a replay's rounding could have depended on, had the rules not kept to portable maths.
        world.Log.Write(VectorInstructions());

        // Without its assets the game would show an empty title and look as if it ran.
        if (!Directory.Exists(world.Resources.AssetRoot))
            return StartFailed(world.Log, log.FilePath, options,
                $"Its assets folder is missing: {world.Resources.AssetRoot}. Unpack the download again, whole, and start the game from there.",
                windowCanOpen: true);

        var scene = SceneCatalog.Pick(options.Demo);
        using (world.BeginBatch())
            world.Guard(() => scene.Build(world));

        var drivers = new List<IFrameDriver>();
        if (replay is not null)
        {
            drivers.Add(new InputReplay(world, replay));
            world.Log.Write($"Replaying {options.Replay}: {replay.EndFrame} frames");
        }
        else if (options.Autoplay)
        {
            if (scene.SelfPlayer is { } make)
            {
                drivers.Add(make(world));
                world.Log.Write("Autoplay: the human side plays itself");
            }
            else world.Log.Write($"Autoplay: the {scene.Name} scene has no self-player; the pointer stays yours");
        }

        using var recorder = options.Record is null ? null : new InputRecorder(world, world.RunSeed);
        if (recorder is not null) RecordedOptions.Write(recorder.Recording, options, scene);

        // A replay ends where its recording did.
        long? limit = replay is null ? options.Frames : Math.Min(options.Frames ?? long.MaxValue, replay.EndFrame);
        int code;
        try
        {
            code = options.Headless
                ? RunHeadless(world, options, limit, status, hashes, drivers, stderr)
                : RunWindow(world, options, scene, limit, replay is not null, status, hashes, drivers, log.FilePath);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Which library, and why, is all there is to say: the player gets no stack trace.
            code = StartFailed(world.Log, log.FilePath, options,
                $"A library it needs cannot be loaded ({e.GetType().Name}: {e.Message}). Reinstall the game from its download.", windowCanOpen: false);
        }
        catch (Exception e)
        {
            // A fault in the host itself (not in a component, which the world logs and survives).
            world.Log.Write($"Host failure: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            code = 1;
        }
        if (recorder is not null && !SaveRecording(recorder.Finish(), options.Record!, world.Log) && code == 0) code = 1;
        status?.Write();
        world.Log.Write($"Lanefall exiting after {world.Time.FrameCount} frames (code {code})");
        return code;
    }

    private static string VectorInstructions()
    {
        static string OnOff(bool on) => on ? "on" : "off";
        return $"Processor: {System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture}, vector instructions {OnOff(System.Numerics.Vector.IsHardwareAccelerated)}"
            + $", AVX2 {OnOff(System.Runtime.Intrinsics.X86.Avx2.IsSupported)}, FMA {OnOff(System.Runtime.Intrinsics.X86.Fma.IsSupported)}";
    }

    private static int RunHeadless(World world, HostOptions options, long? limit, StatusFileWriter? status, HashFileWriter? hashes, List<IFrameDriver> drivers, TextWriter stderr)
    {
        if (options.Screenshot is not null)
            stderr.WriteLine("lanefall: --screenshot takes no picture in --headless mode (there is no window to draw in).");
        world.Log.Write("Sound off: headless run");
        RunLoop(new FrameLoop(world, new StepClock()) { FrameLimit = limit }, status, hashes, drivers);
        return 0;
    }

    // Kept out of line so a headless run never touches the window code.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindow(World world, HostOptions options, SceneEntry scene, long? limit, bool replaying, StatusFileWriter? status, HashFileWriter? hashes, List<IFrameDriver> drivers, string logPath)
    {
        // In autoplay the pointer is the self-player's and the keys stay the person's; a replay owns all input
        // and the screen size, and the window follows it.
        var input = replaying ? WindowInput.None : drivers.Count == 0 ? WindowInput.All : WindowInput.KeysOnly;
        using var window = new WindowHost(world, options, scene, input, sizeFromWorld: replaying);
        if (!window.Open()) return StartFailed(world.Log, logPath, options, window.OpenFailure!, windowCanOpen: false);
        RunLoop(new FrameLoop(world, new WallClock(), window) { FrameLimit = limit }, status, hashes, drivers);
        window.Finish();
        return window.ScreenshotFailed ? 1 : 0;
    }

    /// <summary>Runs the loop to its end; the status file follows the steps, Ctrl+C ends the run cleanly.</summary>
    private static void RunLoop(FrameLoop loop, StatusFileWriter? status, HashFileWriter? hashes, List<IFrameDriver> drivers)
    {
        foreach (var d in drivers) loop.AddDriver(d);
        // Before the status: the hash is of the frame as it ran, whatever collecting a status may touch.
        if (hashes is not null) loop.Stepped += hashes.AfterFrame;
        if (status is not null) loop.Stepped += status.AfterFrame;

        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            loop.Stop();
        }
        Console.CancelKeyPress += OnCancel;
        try
        {
            loop.Run();
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }
    }

    /// <summary>The log's first lines: when, what and where, so that a report can be read against them.</summary>
    private static void LogStart(DebugLog log, string logPath)
    {
        var c = CultureInfo.InvariantCulture;
        log.Write(string.Create(c, $"{ProductInfo.Name} {ProductInfo.Version}, started {DateTimeOffset.Now:yyyy-MM-dd HH:mm:ss zzz}"));
        log.Write($"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        log.Write($".NET runtime: {RuntimeInformation.FrameworkDescription} ({RuntimeInformation.RuntimeIdentifier})");
        log.Write($"Log file: {logPath}");
    }

    /// <summary>
    /// A start that cannot go on: the reason in words on stderr and in the log, with where the log is, and in a
    /// message box or a window of its own where the player would not see stderr. Returns the exit code.
    /// </summary>
    private static int StartFailed(DebugLog log, string logPath, HostOptions options, string reason, bool windowCanOpen)
    {
        log.Write($"Lanefall cannot start. {reason} The log is at {logPath}");
        if (StartNotice.Show($"{reason}\n\nThe log is at {logPath}", options, windowCanOpen))
            log.Write("The reason was shown in a window");
        return 1;
    }

    private static bool CanWrite(string path, out string why)
    {
        why = "";
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                why = "it is a directory";
                return false;
            }
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Open without truncating: an existing recording is replaced only when the run has made a new one.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return false;
        }
    }

    private static bool SaveRecording(InputRecording recording, string path, DebugLog log)
    {
        try
        {
            var text = new StringWriter(CultureInfo.InvariantCulture);
            recording.Write(text);
            OutputFile.Write(Path.GetFullPath(path), Utf8.GetBytes(text.ToString()));
            log.Write($"Recording written: {Path.GetFullPath(path)} ({recording.Transitions.Count} transitions, {recording.EndFrame} frames)");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Recording not written: {path}: {e.Message}");
            return false;
        }
    }
}
