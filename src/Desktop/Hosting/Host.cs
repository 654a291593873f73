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
        world.Seed(options.Seed ?? world.RunSeed);

        var status = options.StatusFile is null ? null : new StatusFileWriter(options.StatusFile, world);
        var mode = options.Headless ? "headless" : $"window {options.Width}x{options.Height}";
        world.Log.Write($"Lanefall starting ({mode}); data directory {dataDir}; seed {world.RunSeed}");

        var scene = SceneCatalog.Pick(options.Demo);
        using (world.BeginBatch())
            world.Guard(() => scene.Build(world));

        var drivers = new List<IFrameDriver>();
        if (options.Autoplay)
        {
            if (scene.SelfPlayer is { } make)
            {
                drivers.Add(make(world));
                world.Log.Write("Autoplay: the human side plays itself");
            }
            else world.Log.Write($"Autoplay: the {scene.Name} scene has no self-player; the pointer stays yours");
        }

        int code;
        try
        {
            code = options.Headless
                ? RunHeadless(world, options, status, drivers, stderr)
                : RunWindow(world, options, status, drivers);
        }
        catch (Exception e)
        {
            // A fault in the host itself (not in a component, which the world logs and survives).
            world.Log.Write($"Host failure: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            code = 1;
        }
        status?.Write();
        world.Log.Write($"Lanefall exiting after {world.Time.FrameCount} frames (code {code})");
        return code;
    }

    private static int RunHeadless(World world, HostOptions options, StatusFileWriter? status, List<IFrameDriver> drivers, TextWriter stderr)
    {
        if (options.Screenshot is not null)
            stderr.WriteLine("lanefall: --screenshot takes no picture in --headless mode (there is no window to draw in).");
        RunLoop(new FrameLoop(world, new StepClock()) { FrameLimit = options.Frames }, status, drivers);
        return 0;
    }

    // Kept out of line so a headless run never touches the window code.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindow(World world, HostOptions options, StatusFileWriter? status, List<IFrameDriver> drivers)
    {
        // In autoplay the pointer is the self-player's; the keys stay the person's.
        using var window = new WindowHost(world, options, drivers.Count == 0 ? WindowInput.All : WindowInput.KeysOnly);
        if (!window.Open()) return 1;
        RunLoop(new FrameLoop(world, new WallClock(), window) { FrameLimit = options.Frames }, status, drivers);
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
}
