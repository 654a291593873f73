using Lanefall.Desktop.Audio;
using Lanefall.Desktop.Rendering;
using Lanefall.Platform;
using Raylib_cs;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// The Raylib window as the frame loop's presenter: reads the window's input, draws the world, takes the
/// picture, and tells the status what the last frame drew.
/// </summary>
public sealed class WindowHost : IFramePresenter, IStatusProvider, IDisposable
{
    private const string NoWindow = "Cannot open a window: no display found. Use --headless to run without one.";
    private const string WindowRefused =
        "Cannot open a window: the graphics driver offers no OpenGL 3.3, which the game needs, or the display refused the window. "
        + "Updating the graphics driver may help; --headless runs without a window.";

    private readonly World _world;
    private readonly HostOptions _options;
    private readonly SceneEntry _scene;
    private readonly WindowInput _inputFromWindow;
    private readonly bool _sizeFromWorld;
    private RaylibInput? _input;
    private SceneRenderer? _renderer;
    private OffscreenMultisampling? _msaa;
    private DesktopAudio? _audio;
    private bool _fullscreen;
    private bool _vsync;
    private readonly RaylibGamepad _gamepad = new();
    private readonly GamepadReader _gamepadReader = new();
    private WindowBounds? _bounds;
    private bool _windowOpen;
    private bool _shotTaken;
    private bool _pointerWasHeld;
    private int _releaseShotsLeft;

    /// <summary>How many frames, counting the one that draws a release, are written after each release.</summary>
    public const int ReleaseShotFrames = 6;
    private int _targetFps = int.MinValue;

    /// <param name="input">What of the window's input reaches the world; the rest belongs to a driver.</param>
    /// <param name="sizeFromWorld">The world's screen size is set by a driver (a replay) and the window follows it.</param>
    public WindowHost(World world, HostOptions options, SceneEntry scene, WindowInput input = WindowInput.All, bool sizeFromWorld = false)
    {
        _world = world;
        _options = options;
        _scene = scene;
        _inputFromWindow = input;
        _sizeFromWorld = sizeFromWorld;
    }

    public bool CloseRequested => _windowOpen && Raylib.WindowShouldClose();

    /// <summary>A picture was asked for and could not be written: the run has failed, whatever else went well.</summary>
    public bool ScreenshotFailed { get; private set; }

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
        if (!WindowProbe.WindowOpens())
        {
            OpenFailure = WindowRefused;
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Our own multisampled buffer where we can have one; a blit into a multisampled window is not allowed.
        _msaa = OffscreenMultisampling.TryPrepare();
        var resizable = _sizeFromWorld ? 0 : ConfigFlags.ResizableWindow;
        // Hidden until it has its size and place, so it never shows at the wrong one first.
        var placed = PlacesItself;
        _vsync = WantsVSync;
        Raylib.SetConfigFlags(resizable | ConfigFlags.HighDpiWindow | (_vsync ? ConfigFlags.VSyncHint : 0)
            | (placed ? ConfigFlags.HiddenWindow : 0) | (_msaa is null ? ConfigFlags.Msaa4xHint : 0));
        // The title the window is made with is its class on X11 (what a desktop entry's StartupWMClass names): the
        // name alone, the same for every version; the title with the version follows at once.
        Raylib.InitWindow(_options.Width, _options.Height, ProductInfo.Name);
        if (!Raylib.IsWindowReady())
        {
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
        _renderer = new SceneRenderer();
        _input = new RaylibInput(_world.Log);
        HostStatus.Of(_world).Register(this);
        _audio = DesktopAudio.Start(_world, _scene.Sounds);
        if (_msaa is not null && !_msaa.Start())
        {
            _world.Log.Write("Anti-aliasing unavailable: no multisampled framebuffers");
            _msaa = null;
        }
        return true;
    }

    // An explicit size (and a replay's recorded one) is the run's own; otherwise the window finds its place.
    private bool PlacesItself => !_options.SizeGiven && !_sizeFromWorld;

    // --fps asks for a measured rate, which waiting for the display would spoil.
    private bool WantsVSync => _world.Screen.VSync && _options.Fps is null;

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
        if (!PlacesItself || _fullscreen || Raylib.IsWindowMinimized()) return;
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
        SyncFrameRate();
        SyncVSync();
        TrackBounds();
        // A game that plays itself goes on in the background; a person's game pauses when they look away.
        // Queued as input, so a recording keeps where the game paused.
        if (_inputFromWindow == WindowInput.All) _world.Input.SetFocus(Raylib.IsWindowFocused());
        if (_world.Screen.Fullscreen != _fullscreen)
        {
            // Borderless rather than exclusive: the desktop keeps its resolution and the switch is quick.
            _fullscreen = _world.Screen.Fullscreen;
            Raylib.ToggleBorderlessWindowed();
        }
        if (_sizeFromWorld)
        {
            if (Raylib.GetScreenWidth() != _world.Screen.Width || Raylib.GetScreenHeight() != _world.Screen.Height)
                Raylib.SetWindowSize(_world.Screen.Width, _world.Screen.Height);
        }
        else _world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _input?.Feed(_world.Input, _world.Screen.Height, _inputFromWindow);
        if (_inputFromWindow != WindowInput.None)
        {
            _gamepad.Sample();
            _gamepadReader.Feed(_world.Input, _gamepad);
        }
    }

    public void Present(long frame)
    {
        DrawFrame();
        if (_options.Screenshot is { } path && _options.Frames == frame && !_shotTaken)
        {
            ScreenshotFailed = !Screenshot.Save(path, _world.Log);
            _shotTaken = true;
        }
        SaveReleaseShot(frame);
        if (_world.Screen.ShowFps) Raylib.DrawFPS(10, Raylib.GetScreenHeight() - 30);
        // Swaps, waits for the frame rate cap and polls the window's events for the next frame.
        Raylib.EndDrawing();
        _audio?.Update();
    }

    public void ReportStatus(HostStatus status)
    {
        ArgumentNullException.ThrowIfNull(status);
        if (_renderer is null || !_windowOpen) return;
        status.Set("host.drawCalls", _renderer.LastDrawCalls);
        status.Set("host.instances", _renderer.LastInstances);
        status.Set("host.fps", Raylib.GetFPS());
    }

    // What the player sees the moment they let go is what matters most to check: the frames after each release.
    private void SaveReleaseShot(long frame)
    {
        if (_options.ReleaseShots is not { } dir) return;
        var held = _world.Input.GetMouseButton(0);
        if (_pointerWasHeld && !held) _releaseShotsLeft = ReleaseShotFrames;
        _pointerWasHeld = held;
        if (_releaseShotsLeft <= 0) return;
        _releaseShotsLeft--;
        var name = "release-" + frame.ToString("D6", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        if (!Screenshot.Save(Path.Combine(dir, name), _world.Log)) ScreenshotFailed = true;
    }

    /// <summary>After the loop: a run closed before its frame count (or without one) still gets its picture.</summary>
    public void Finish()
    {
        if (_options.Screenshot is not { } last || _shotTaken) return;
        DrawFrame();
        ScreenshotFailed = !Screenshot.Save(last, _world.Log);
        Raylib.EndDrawing();
        _shotTaken = true;
    }

    /// <summary>Begins the frame and draws the world; the picture is on the window's back buffer afterwards.</summary>
    private void DrawFrame()
    {
        Raylib.BeginDrawing();
        var offscreen = _msaa?.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) ?? false;
        _renderer!.Draw(_world);
        if (offscreen) _msaa!.Resolve();
    }

    private void SyncVSync()
    {
        var wanted = WantsVSync;
        if (wanted == _vsync) return;
        _vsync = wanted;
        if (wanted) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    private void SyncFrameRate()
    {
        // --fps wins over the scene's wish, so a run can be measured uncapped.
        var wanted = _options.Fps ?? _world.Application.TargetFrameRate;
        if (wanted == _targetFps) return;
        _targetFps = wanted;
        Raylib.SetTargetFPS(wanted > 0 ? wanted : 0);
    }

    public void Dispose()
    {
        _audio?.Dispose();
        _audio = null;
        HostStatus.Of(_world).Unregister(this);
        _input?.Dispose();
        _input = null;
        _msaa?.Dispose();
        _msaa = null;
        _renderer?.Dispose();
        _renderer = null;
        if (_windowOpen)
        {
            TrackBounds();
            RememberBounds();
            Raylib.CloseWindow();
        }
        _windowOpen = false;
    }
}
