using System.Text.Json;
using Lanefall.Platform;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// Writes a world's <see cref="HostStatus"/> as one JSON object, asking its providers first. A regular file is
/// replaced atomically (temp file + rename), so a reader never sees half a status; a device is written in place.
/// </summary>
public sealed class StatusFileWriter(string path, World world)
{
    public const int FramesBetweenWrites = 10;

    private bool _failureLogged;

    public string Path { get; } = System.IO.Path.GetFullPath(path);

    /// <summary>Called after every frame; writes on every tenth.</summary>
    public void AfterFrame(long frame)
    {
        if (frame % FramesBetweenWrites == 0) Write();
    }

    /// <summary>Pulls the providers and writes; call between frames on the world's thread.</summary>
    public void Write()
    {
        var status = HostStatus.Of(world);
        world.Guard(status.Collect);
        var tmp = $"{Path}.{Environment.ProcessId}.tmp";
        try
        {
            OutputFile.Write(Path, JsonSerializer.SerializeToUtf8Bytes(status.Snapshot()), tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failureLogged) world.Log.Write($"Status file not written: {Path}: {e.Message}");
            _failureLogged = true;
            try { File.Delete(tmp); } catch (Exception) { /* best effort */ }
        }
    }
}
