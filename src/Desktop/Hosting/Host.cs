using System.Runtime.CompilerServices;
using Lanefall.Game;
using Lanefall.Platform;

namespace Lanefall.Desktop.Hosting;

/// <summary>Sets up the data directory, the log and the world, builds the scene and runs the chosen loop.</summary>
public static class Host
{
    public const float FixedStep = 1f / 60f;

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
        World.Current = world;
        log.Attach(world.Log);
        world.Application.PersistentDataPath = dataDir;
        world.Screen.Resize(options.Width, options.Height);

        var status = options.StatusFile is null ? null : new StatusFileWriter(options.StatusFile, world);
        var mode = options.Headless ? "headless" : $"window {options.Width}x{options.Height}";
        world.Log.Write($"Lanefall starting ({mode}); data directory {dataDir}");

        var scene = SceneCatalog.Pick(options.Demo);
        using (world.BeginBatch())
            world.Guard(() => scene(world));

        var autoplayer = options.Autoplay ? new AutoPlayer(world) : null;
        if (autoplayer is not null) world.Log.Write("Autoplay: the human side plays itself");

        int code;
        try
        {
            code = options.Headless ? RunHeadless(world, options, status, autoplayer, stderr) : RunWindow(world, options, status, autoplayer);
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

    private static int RunHeadless(World world, HostOptions options, StatusFileWriter? status, AutoPlayer? autoplayer, TextWriter stderr)
    {
        if (options.Screenshot is not null)
            stderr.WriteLine("lanefall: --screenshot takes no picture in --headless mode (there is no window to draw in).");
        world.Log.Write("Sound off: headless run");

        var stop = false;
        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            stop = true;
        }
        Console.CancelKeyPress += OnCancel;
        try
        {
            for (long frame = 1; !stop && !world.Application.QuitRequested; frame++)
            {
                if (options.Frames is { } n && frame > n) break;
                if (autoplayer is not null) world.Guard(autoplayer.BeforeTick);
                world.Tick(FixedStep);
                status?.AfterFrame(frame);
            }
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }
        return 0;
    }

    // Kept out of line so a headless run never touches the window code.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindow(World world, HostOptions options, StatusFileWriter? status, AutoPlayer? autoplayer)
    {
        using var window = new WindowHost(world, options, status, autoplayer);
        return window.Run();
    }
}
