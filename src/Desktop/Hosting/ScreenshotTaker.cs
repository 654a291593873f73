using System.Globalization;
using Lanefall.Platform;

namespace Lanefall.Desktop.Hosting;

/// <summary>Writes the pictures a run asks for: its last frame, and the frames right after each release of the pointer.</summary>
internal sealed class ScreenshotTaker
{
    /// <summary>How many frames, counting the one that draws a release, are written after each release.</summary>
    public const int ReleaseShotFrames = 6;

    private readonly World _world;
    private readonly HostOptions _options;
    private bool _shotTaken;
    private bool _pointerWasHeld;
    private int _releaseShotsLeft;

    public ScreenshotTaker(World world, HostOptions options)
    {
        _world = world;
        _options = options;
    }

    /// <summary>A picture was asked for and could not be written: the run has failed, whatever else went well.</summary>
    public bool Failed { get; private set; }

    /// <summary>The last frame's picture was asked for and is not yet taken.</summary>
    public bool LastPending => _options.Screenshot is not null && !_shotTaken;

    /// <summary>With <paramref name="frame"/> drawn on the back buffer: the pictures it is due for.</summary>
    public void AfterDraw(long frame)
    {
        if (_options.Frames == frame && LastPending) TakeLast();
        SaveReleaseShot(frame);
    }

    /// <summary>Writes the frame on the back buffer as the run's last picture.</summary>
    public void TakeLast()
    {
        // A release picture that failed earlier keeps the run failed.
        if (!Screenshot.Save(_options.Screenshot!, _world.Log)) Failed = true;
        _shotTaken = true;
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
        var name = "release-" + frame.ToString("D6", CultureInfo.InvariantCulture) + ".png";
        if (!Screenshot.Save(Path.Combine(dir, name), _world.Log)) Failed = true;
    }
}
