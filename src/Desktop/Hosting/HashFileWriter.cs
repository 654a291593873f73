using System.Text;
using Lanefall.Platform;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// Writes one line per frame with the world's state hash (<see cref="StateHash.Line"/>): two runs that wrote the
/// same file played the same game, frame for frame. The file is opened before the first frame, so a path that
/// cannot be written is refused before anything runs.
/// </summary>
public sealed class HashFileWriter : IDisposable
{
    private readonly World _world;
    private StreamWriter? _writer;
    private bool _failureLogged;

    private HashFileWriter(World world, StreamWriter writer)
    {
        _world = world;
        _writer = writer;
    }

    /// <summary>Opens (and empties) <paramref name="path"/>; null with <paramref name="why"/> when it cannot.</summary>
    public static HashFileWriter? Open(string path, World world, out string why)
    {
        why = "";
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                why = "it is a directory";
                return null;
            }
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var writer = new StreamWriter(full, append: false, new UTF8Encoding(false), bufferSize: 1 << 16) { NewLine = "\n" };
            return new HashFileWriter(world, writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Called after every step.</summary>
    public void AfterFrame(long frame)
    {
        if (_writer is null) return;
        try
        {
            _writer.WriteLine(StateHash.Line(_world));
        }
        catch (IOException e)
        {
            // A full disk ends the hash file, not the game.
            if (!_failureLogged) _world.Log.Write($"Hash file not written further: {e.Message}");
            _failureLogged = true;
            Close();
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try { writer?.Dispose(); }
        catch (IOException) { }
    }
}
