using Lanefall.Desktop.Audio;
using Lanefall.Desktop.Rendering;
using Lanefall.Game;
using Lanefall.Platform;
using Raylib_cs;

namespace Lanefall.Desktop.Hosting;

/// <summary>The Raylib window: feeds input, ticks the world, draws it, and takes the last frame's picture.</summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>Longest frame step the world is given, so a stall (a dragged window, a debugger) is not one huge leap.</summary>
    public const float MaxFrameTime = 0.1f;

    private const string NoWindow = "Cannot open a window: no display found. Use --headless to run without one.";

    private readonly World _world;
    private readonly HostOptions _options;
    private readonly StatusFileWriter? _status;
    private readonly AutoPlayer? _autoplayer;
    private readonly RaylibInput _input = new();
    private SceneRenderer? _renderer;
    private OffscreenMultisampling? _msaa;
    private bool _windowOpen;
    private int _targetFps = int.MinValue;

    public WindowHost(World world, HostOptions options, StatusFileWriter? status, AutoPlayer? autoplayer = null)
    {
        _world = world;
        _options = options;
        _status = status;
        _autoplayer = autoplayer;
    }

    public int Run()
    {
        // Raylib does not survive a failed start on a machine without a display; say so before it tries.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            _world.Log.Write(NoWindow);
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Our own multisampled buffer where we can have one; a blit into a multisampled window is not allowed.
        _msaa = OffscreenMultisampling.TryPrepare();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (_msaa is null ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(_options.Width, _options.Height, "Lanefall");
        if (!Raylib.IsWindowReady())
        {
            _world.Log.Write(NoWindow);
            return 1;
        }
        _windowOpen = true;
        Raylib.SetWindowMinSize(CommandLine.MinWindowSide, CommandLine.MinWindowSide);
        // Escape belongs to the scene, not to Raylib's quit shortcut; the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        _renderer = new SceneRenderer();
        using var audio = DesktopAudio.Start(_world);
        if (_msaa is not null && !_msaa.Start())
        {
            _world.Log.Write("Anti-aliasing unavailable: no multisampled framebuffers");
            _msaa = null;
        }

        var shotTaken = false;
        for (long frame = 1; ; frame++)
        {
            if (Raylib.WindowShouldClose() || _world.Application.QuitRequested) break;
            if (_options.Frames is { } n && frame > n) break;
            SyncFrameRate();
            _world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // In autoplay the pointer is the second brain's; the keys stay the person's.
            _input.Feed(_world.Input, _world.Screen.Height, pointer: _autoplayer is null);
            if (_autoplayer is not null) _world.Guard(_autoplayer.BeforeTick);
            _world.Tick(Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime));
            audio.Update();

            DrawFrame();
            if (_options.Screenshot is { } path && _options.Frames == frame)
            {
                Screenshot.Save(path, _world.Log);
                shotTaken = true;
            }
            Raylib.EndDrawing();
            if (_status is not null)
            {
                var stats = _world.Singleton(() => new HostStatus());
                stats.Set("host.drawCalls", _renderer.LastDrawCalls);
                stats.Set("host.instances", _renderer.LastInstances);
                stats.Set("host.fps", Raylib.GetFPS());
                _status.AfterFrame(frame);
            }
        }

        if (_options.Screenshot is { } last && !shotTaken)
        {
            // Closed before the frame count ran out (or no count): draw the final state once more and keep it.
            DrawFrame();
            Screenshot.Save(last, _world.Log);
            Raylib.EndDrawing();
        }
        return 0;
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
        var wanted = _world.Application.TargetFrameRate;
        if (wanted == _targetFps) return;
        _targetFps = wanted;
        Raylib.SetTargetFPS(wanted > 0 ? wanted : 0);
    }

    public void Dispose()
    {
        _msaa?.Dispose();
        _msaa = null;
        _renderer?.Dispose();
        _renderer = null;
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = false;
    }
}
