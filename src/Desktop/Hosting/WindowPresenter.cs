using Lanefall.Desktop.Rendering;
using Lanefall.Platform;
using Raylib_cs;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// Draws the world into the window and shows it: the frame rate cap, vertical sync, full screen and the window's
/// size follow the world, and the status hears what the last frame drew.
/// </summary>
internal sealed class WindowPresenter : IStatusProvider, IDisposable
{
    private readonly World _world;
    private readonly HostOptions _options;
    private readonly bool _sizeFromWorld;
    private SceneRenderer? _renderer;
    private OffscreenMultisampling? _msaa;
    private bool _vsync;
    private int _targetFps = int.MinValue;

    /// <param name="sizeFromWorld">The world's screen size is set by a driver (a replay) and the window follows it.</param>
    public WindowPresenter(World world, HostOptions options, bool sizeFromWorld)
    {
        _world = world;
        _options = options;
        _sizeFromWorld = sizeFromWorld;
    }

    /// <summary>Whether the window is borderless full screen.</summary>
    public bool Fullscreen { get; private set; }

    /// <summary>Before the window opens: our own multisampled buffer where we can have one; true when we have.</summary>
    public bool PrepareMultisampling()
    {
        // A blit into a multisampled window is not allowed, so the window asks for none when we have our own.
        _msaa = OffscreenMultisampling.TryPrepare();
        return _msaa is not null;
    }

    /// <summary>Whether the window opens with vertical sync; it follows the world's wish from then on.</summary>
    public bool StartVSync() => _vsync = WantsVSync;

    // --fps asks for a measured rate, which waiting for the display would spoil.
    private bool WantsVSync => _world.Screen.VSync && _options.Fps is null;

    /// <summary>Once the window is open: the renderer.</summary>
    public void Open() => _renderer = new SceneRenderer();

    /// <summary>Starts the multisampled buffer prepared before the window opened; without it the window draws as it is.</summary>
    public void StartMultisampling()
    {
        if (_msaa is not null && !_msaa.Start())
        {
            _world.Log.Write("Anti-aliasing unavailable: no multisampled framebuffers");
            _msaa = null;
        }
    }

    /// <summary>Before the frame's steps: the frame rate cap and vertical sync the run asks for.</summary>
    public void SyncRates()
    {
        SyncFrameRate();
        SyncVSync();
    }

    /// <summary>Before the frame's steps: full screen as the world asks, and the window's size and the world's agreed.</summary>
    public void SyncScreen()
    {
        if (_world.Screen.Fullscreen != Fullscreen)
        {
            // Borderless rather than exclusive: the desktop keeps its resolution and the switch is quick.
            Fullscreen = _world.Screen.Fullscreen;
            Raylib.ToggleBorderlessWindowed();
        }
        if (_sizeFromWorld)
        {
            if (Raylib.GetScreenWidth() != _world.Screen.Width || Raylib.GetScreenHeight() != _world.Screen.Height)
                Raylib.SetWindowSize(_world.Screen.Width, _world.Screen.Height);
        }
        else _world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Begins the frame and draws the world; the picture is on the window's back buffer afterwards.</summary>
    public void Draw()
    {
        Raylib.BeginDrawing();
        var offscreen = _msaa?.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) ?? false;
        _renderer!.Draw(_world);
        if (offscreen) _msaa!.Resolve();
    }

    /// <summary>Adds the frame rate where the world shows it, then shows the frame.</summary>
    public void Show()
    {
        if (_world.Screen.ShowFps) Raylib.DrawFPS(10, Raylib.GetScreenHeight() - 30);
        Swap();
    }

    /// <summary>Swaps, waits for the frame rate cap and polls the window's events for the next frame.</summary>
    public static void Swap() => Raylib.EndDrawing();

    public void ReportStatus(HostStatus status)
    {
        ArgumentNullException.ThrowIfNull(status);
        if (_renderer is null) return;
        status.Set("host.drawCalls", _renderer.LastDrawCalls);
        status.Set("host.instances", _renderer.LastInstances);
        status.Set("host.fps", Raylib.GetFPS());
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
        _msaa?.Dispose();
        _msaa = null;
        _renderer?.Dispose();
        _renderer = null;
    }
}
