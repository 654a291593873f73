using System.Runtime.CompilerServices;
using Lanefall.Platform;

namespace Lanefall.Desktop.Hosting;

/// <summary>Sets up the data directory, the log and the world, builds the scene and runs it in the one frame loop.</summary>
public static class Host
{
    public static int Run(HostOptions options, TextWriter? stderr = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        stderr ??= Console.Error;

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
        world.Application.PersistentDataPath = dataDir;
        world.Application.DeveloperMode = options.Dev;
        world.Screen.Resize(options.Width, options.Height);
        // Always seeded, with the world's own pick when none is given, so that any run can be reproduced.
        world.Seed(replay?.Seed ?? options.Seed ?? world.RunSeed);

        var status = options.StatusFile is null ? null : new StatusFileWriter(options.StatusFile, world);
        var mode = options.Headless ? "headless" : options.SizeGiven ? $"window {options.Width}x{options.Height}" : "window";
        world.Log.Write($"Lanefall starting ({mode}); data directory {dataDir}; seed {world.RunSeed}");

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
                ? RunHeadless(world, options, limit, status, drivers, stderr)
                : RunWindow(world, options, limit, replay is not null, status, drivers);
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

    private static int RunHeadless(World world, HostOptions options, long? limit, StatusFileWriter? status, List<IFrameDriver> drivers, TextWriter stderr)
    {
        if (options.Screenshot is not null)
            stderr.WriteLine("lanefall: --screenshot takes no picture in --headless mode (there is no window to draw in).");
        world.Log.Write("Sound off: headless run");
        RunLoop(new FrameLoop(world, new StepClock()) { FrameLimit = limit }, status, drivers);
        return 0;
    }

    // Kept out of line so a headless run never touches the window code.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindow(World world, HostOptions options, long? limit, bool replaying, StatusFileWriter? status, List<IFrameDriver> drivers)
    {
        // In autoplay the pointer is the self-player's and the keys stay the person's; a replay owns all input
        // and the screen size, and the window follows it.
        var input = replaying ? WindowInput.None : drivers.Count == 0 ? WindowInput.All : WindowInput.KeysOnly;
        using var window = new WindowHost(world, options, input, sizeFromWorld: replaying);
        if (!window.Open()) return 1;
        RunLoop(new FrameLoop(world, new WallClock(), window) { FrameLimit = limit }, status, drivers);
        window.Finish();
        return window.ScreenshotFailed ? 1 : 0;
    }

    /// <summary>Runs the loop to its end; the status file follows the steps, Ctrl+C ends the run cleanly.</summary>
    private static void RunLoop(FrameLoop loop, StatusFileWriter? status, List<IFrameDriver> drivers)
    {
        foreach (var d in drivers) loop.AddDriver(d);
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
            recording.Save(path);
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
