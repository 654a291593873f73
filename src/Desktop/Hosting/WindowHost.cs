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
    private readonly WindowInput _inputFromWindow;
    private readonly bool _sizeFromWorld;
    private RaylibInput? _input;
    private SceneRenderer? _renderer;
    private OffscreenMultisampling? _msaa;
    private DesktopAudio? _audio;
    private bool _fullscreen;
    private bool _windowOpen;
    private bool _shotTaken;
    private bool _pointerWasHeld;
    private int _releaseShotsLeft;

    /// <summary>How many frames, counting the one that draws a release, are written after each release.</summary>
    public const int ReleaseShotFrames = 6;
    private int _targetFps = int.MinValue;

    /// <param name="input">What of the window's input reaches the world; the rest belongs to a driver.</param>
    /// <param name="sizeFromWorld">The world's screen size is set by a driver (a replay) and the window follows it.</param>
    public WindowHost(World world, HostOptions options, WindowInput input = WindowInput.All, bool sizeFromWorld = false)
    {
        _world = world;
        _options = options;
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
        Raylib.SetConfigFlags(resizable | (_msaa is null ? ConfigFlags.Msaa4xHint : 0));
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
        _audio = DesktopAudio.Start(_world);
        if (_msaa is not null && !_msaa.Start())
        {
            _world.Log.Write("Anti-aliasing unavailable: no multisampled framebuffers");
            _msaa = null;
        }
        return true;
    }

    public void BeginFrame()
    {
        SyncFrameRate();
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
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = false;
    }
}
