using Lanefall.Desktop.Rendering;
using Lanefall.Platform;
using Raylib_cs;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// The Raylib window as the frame loop's presenter: opens, places and closes the window, and composes what
/// works in it, its input, its presenter, its sound and its pictures.
/// </summary>
public sealed class WindowHost : IFramePresenter, IDisposable
{
    private const string NoWindow = "Cannot open a window: no display found. Use --headless to run without one.";
    private const string WindowRefused =
        "Cannot open a window: the graphics driver offers no OpenGL 3.3, which the game needs, or the display refused the window. "
        + "Updating the graphics driver may help; --headless runs without a window.";

    private readonly World _world;
    private readonly HostOptions _options;
    private readonly SceneEntry _scene;
    private readonly bool _sizeFromWorld;
    private readonly WindowInputSource _input;
    private readonly WindowPresenter _presenter;
    private readonly AudioPump _audio;
    private readonly ScreenshotTaker _screenshots;
    private WindowBounds? _bounds;
    private bool _windowOpen;
    private bool _shown;

    /// <param name="input">What of the window's input reaches the world; the rest belongs to a driver.</param>
    /// <param name="sizeFromWorld">The world's screen size is set by a driver (a replay) and the window follows it.</param>
    public WindowHost(World world, HostOptions options, SceneEntry scene, WindowInput input = WindowInput.All, bool sizeFromWorld = false)
    {
        _world = world;
        _options = options;
        _scene = scene;
        _sizeFromWorld = sizeFromWorld;
        _input = new WindowInputSource(world, input);
        _presenter = new WindowPresenter(world, options, sizeFromWorld);
        _audio = new AudioPump(world, scene.Sounds);
        _screenshots = new ScreenshotTaker(world, options);
    }

    public bool CloseRequested => _windowOpen && Raylib.WindowShouldClose();

    /// <summary>A picture was asked for and could not be written: the run has failed, whatever else went well.</summary>
    public bool ScreenshotFailed => _screenshots.Failed;

    /// <summary>Why the window did not open, once <see cref="Open"/> has said false.</summary>
    public string? OpenFailure { get; private set; }

    /// <summary>False on a Linux machine with no display to open a window on.</summary>
    public static bool DisplayPresent() =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window; false (and <see cref="OpenFailure"/>) when there is no display or no usable OpenGL.</summary>
    public bool Open()
    {
        // Raylib does not survive a failed start on a machine without a display; say so before it tries.
        if (!DisplayPresent())
        {
            OpenFailure = NoWindow;
            return false;
        }
        if (!WindowProbe.Answer())
        {
            OpenFailure = WindowRefused;
            return false;
        }
        UIRenderer.MakeFontAhead();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var ownMultisampling = _presenter.PrepareMultisampling();
        var resizable = _sizeFromWorld ? 0 : ConfigFlags.ResizableWindow;
        // Hidden until it has its size and place, so it never shows at the wrong one first.
        var placed = PlacesItself;
        var vsync = _presenter.StartVSync();
        Raylib.SetConfigFlags(resizable | ConfigFlags.HighDpiWindow | (vsync ? ConfigFlags.VSyncHint : 0)
            | (placed ? ConfigFlags.HiddenWindow : 0) | (ownMultisampling ? 0 : ConfigFlags.Msaa4xHint));
        // The title the window is made with is its class on X11 (what a desktop entry's StartupWMClass names): the
        // name alone, the same for every version; the title with the version follows at once.
        Raylib.InitWindow(_options.Width, _options.Height, ProductInfo.Name);
        if (!Raylib.IsWindowReady())
        {
            WindowProbe.Done();
            OpenFailure = WindowRefused;
            return false;
        }
        _windowOpen = true;
        Raylib.SetWindowTitle(ProductInfo.Title);
        if (placed)
        {
            Place();
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        var monitor = Raylib.GetCurrentMonitor();
        _world.Log.Write($"OpenGL: {OpenGLInfo.Describe() ?? Rlgl.GetVersion().ToString()}");
        _world.Log.Write($"Window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} (drawn at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}) "
            + $"on a {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)} monitor");
        WindowIcon.Apply();
        Raylib.SetWindowMinSize(CommandLine.MinWindowSide, CommandLine.MinWindowSide);
        // Escape belongs to the scene, not to Raylib's quit shortcut; the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        _presenter.Open();
        _input.Open();
        HostStatus.Of(_world).Register(_presenter);
        _audio.Start();
        _presenter.StartMultisampling();
        return true;
    }

    // An explicit size (and a replay's recorded one) is the run's own; otherwise the window finds its place.
    private bool PlacesItself => !_options.SizeGiven && !_sizeFromWorld;

    /// <summary>Sizes and places the hidden window: where it was last closed if that still fits, else the default portrait.</summary>
    private void Place()
    {
        var monitors = new List<WindowBounds>();
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            monitors.Add(new WindowBounds((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)));
        }
        var current = Raylib.GetCurrentMonitor();
        if (monitors.Count == 0 || current < 0 || current >= monitors.Count) return;
        var monitor = monitors[current];
        var area = Intersect(DesktopWorkArea.TryRead(), monitor) ?? monitor;
        var chosen = WindowPlacement.Choose(_scene.Window?.Remembered(_world), area, monitors);
        Raylib.SetWindowSize(chosen.Width, chosen.Height);
        Raylib.SetWindowPosition(chosen.X, chosen.Y);
        _world.Log.Write($"Window {chosen.Width}x{chosen.Height} at {chosen.X},{chosen.Y} on a {monitor.Width}x{monitor.Height} monitor"
            + (area == monitor ? "" : $" with {area.Width}x{area.Height} free"));
        _bounds = chosen;
    }

    private static WindowBounds? Intersect(WindowBounds? a, WindowBounds b)
    {
        if (a is null) return null;
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.Width, b.X + b.Width);
        var y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return x1 - x0 >= CommandLine.MinWindowSide && y1 - y0 >= CommandLine.MinWindowSide ? new WindowBounds(x0, y0, x1 - x0, y1 - y0) : null;
    }

    // The window's size in the units the system places windows in: pixels on Windows and Linux, points on macOS.
    private static (int Width, int Height) SystemSize() => OperatingSystem.IsMacOS()
        ? (Raylib.GetScreenWidth(), Raylib.GetScreenHeight())
        : (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    // Kept while windowed, so that leaving from full screen remembers the window it came from.
    private void TrackBounds()
    {
        if (!PlacesItself || _presenter.Fullscreen || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        var (w, h) = SystemSize();
        _bounds = new WindowBounds((int)at.X, (int)at.Y, w, h);
    }

    /// <summary>Writes where the window stood into the settings, for the next start.</summary>
    private void RememberBounds()
    {
        if (!PlacesItself || _bounds is not { } bounds) return;
        _scene.Window?.Remember(_world, bounds);
    }

    public void BeginFrame()
    {
        _presenter.SyncRates();
        TrackBounds();
        _input.ReadFocus();
        _presenter.SyncScreen();
        _input.Feed();
    }

    public void Present(long frame)
    {
        _presenter.Draw();
        _screenshots.AfterDraw(frame);
        _presenter.Show();
        _audio.Pump();
        // The driver the check kept loaded is let go after the first frame: closing it takes milliseconds the frame need not wait for.
        if (!_shown) WindowProbe.Done();
        _shown = true;
    }

    /// <summary>After the loop: a run closed before its frame count (or without one) still gets its picture.</summary>
    public void Finish()
    {
        if (!_screenshots.LastPending) return;
        _presenter.Draw();
        _screenshots.TakeLast();
        WindowPresenter.Swap();
    }

    public void Dispose()
    {
        WindowProbe.Done();
        _audio.Dispose();
        HostStatus.Of(_world).Unregister(_presenter);
        _input.Dispose();
        _presenter.Dispose();
        if (_windowOpen)
        {
            TrackBounds();
            RememberBounds();
            Raylib.CloseWindow();
        }
        _windowOpen = false;
    }
}
