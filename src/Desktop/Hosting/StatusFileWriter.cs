using System.Diagnostics;
using System.Text.Json;
using Lanefall.Platform;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// Writes a world's <see cref="HostStatus"/> as one JSON object, asking its providers first. A regular file is
/// replaced atomically (temp file + rename), so a reader never sees half a status; a device is written in place.
/// </summary>
public sealed class StatusFileWriter(string path, World world)
{
    /// <summary>
    /// The wall-clock time between writes. A rename waits on the disk, so a cadence in frames would cost a
    /// headless run (thousands of frames a second) more than the game itself; a reader polls at about this pace.
    /// </summary>
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(100);

    private long _lastWrite;
    private bool _written;
    private bool _failureLogged;

    public string Path { get; } = System.IO.Path.GetFullPath(path);

    /// <summary>Called after every frame; writes after the first and then once an interval has passed.</summary>
    public void AfterFrame(long frame)
    {
        if (_written && Stopwatch.GetElapsedTime(_lastWrite) < Interval) return;
        Write();
    }

    /// <summary>Pulls the providers and writes; call between frames on the world's thread.</summary>
    public void Write()
    {
        _written = true;
        _lastWrite = Stopwatch.GetTimestamp();
        var status = HostStatus.Of(world);
        world.Guard(status.Collect);
        try
        {
            OutputFile.Write(Path, JsonSerializer.SerializeToUtf8Bytes(status.Snapshot()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failureLogged) world.Log.Write($"Status file not written: {Path}: {e.Message}");
            _failureLogged = true;
        }
    }
}
