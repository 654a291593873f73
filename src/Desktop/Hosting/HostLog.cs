using System.Text;
using Lanefall.Platform;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// Forwards debug-log lines to stderr and to "Lanefall.log" in the data directory. Lines may come from any
/// thread, so writes are serialised; each line goes to the file at once so a crash or a watching test sees
/// everything. The file is capped: past <see cref="MaxBytes"/> its older half is dropped. A file that cannot be
/// written (a full disk) is given up for the rest of the run, and the log never throws at its caller. Each line
/// in the file starts with its local date and time (<see cref="StampFormat"/>); stderr gets the line alone.
/// </summary>
public sealed class HostLog : IDisposable
{
    public const string FileName = "Lanefall.log";
    public const string PreviousFileName = "Lanefall.prev.log";

    /// <summary>The largest the log file grows.</summary>
    public const long MaxBytes = 5 * 1024 * 1024;

    /// <summary>The time stamp before each line in the file, and a space after it.</summary>
    public const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock _gate = new();
    private readonly TextWriter _stderr;
    private readonly long _maxBytes;
    private readonly List<DebugLog> _sources = [];
    private Stream? _file;
    // The length after the last whole line, so a failed write can be cut back to it.
    private long _whole;

    public HostLog(string dataDir, TextWriter stderr)
        : this(dataDir, stderr, MaxBytes, null)
    {
    }

    /// <param name="open">Opens the log file; tests give a stream that fails like a full disk.</param>
    internal HostLog(string dataDir, TextWriter stderr, long maxBytes, Func<string, Stream>? open)
    {
        _stderr = stderr;
        _maxBytes = maxBytes;
        FilePath = Path.Combine(dataDir, FileName);
        try
        {
            // The previous run's log is kept beside, so one restart does not lose it. Renamed, not copied: a
            // rename needs no room on the disk, while a copy on a full one would empty the old copy and fail.
            if (File.Exists(FilePath)) File.Move(FilePath, Path.Combine(dataDir, PreviousFileName), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteStderr($"lanefall: the previous log was not kept as {PreviousFileName}: {e.Message}");
        }
        try
        {
            _file = open?.Invoke(FilePath)
                ?? new FileStream(FilePath, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteStderr($"lanefall: cannot write the log file {FilePath}: {e.Message}; logging to stderr only.");
        }
    }

    public string FilePath { get; }

    /// <summary>Starts forwarding the lines of <paramref name="log"/>.</summary>
    public void Attach(DebugLog log)
    {
        log.LineWritten += Write;
        _sources.Add(log);
    }

    public void Write(string line)
    {
        lock (_gate)
        {
            WriteStderr(line);
            if (_file is null) return;
            try
            {
                // One write per line, so a line is never split between two writes.
                _file.Write(Utf8.GetBytes(Stamped(line) + Environment.NewLine));
                _file.Flush();
                _whole = _file.Position;
                if (_whole > _maxBytes) DropOlderHalf(_file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                GiveUpFile(e);
            }
        }
    }

    /// <summary>Keeps the newer half of the file, from a line start, under a line that says so.</summary>
    private void DropOlderHalf(Stream file)
    {
        var keep = (int)Math.Min(_whole, _maxBytes / 2);
        var tail = new byte[keep];
        file.Position = _whole - keep;
        file.ReadExactly(tail);
        var start = Array.IndexOf(tail, (byte)'\n') + 1;
        var head = Utf8.GetBytes(Stamped($"[older lines dropped to keep this log under {_maxBytes / (1024 * 1024.0):0.#} MB]") + Environment.NewLine);
        file.Position = 0;
        file.Write(head);
        file.Write(tail, start, tail.Length - start);
        file.SetLength(file.Position);
        file.Flush();
        _whole = file.Position;
    }

    private static string Stamped(string line) =>
        DateTime.Now.ToString(StampFormat, System.Globalization.CultureInfo.InvariantCulture) + " " + line;

    private void GiveUpFile(Exception e)
    {
        var file = _file!;
        _file = null;
        try
        {
            // Cut off any part of a line, so the file ends whole.
            file.SetLength(_whole);
        }
        catch (Exception cut) when (cut is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The file is being given up anyway.
        }
        Close(file);
        WriteStderr($"lanefall: writing the log file {FilePath} failed ({e.Message}); logging to stderr only from here.");
    }

    private void WriteStderr(string line)
    {
        try
        {
            _stderr.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Nobody is reading stderr; the file still has the line.
        }
    }

    private static void Close(Stream file)
    {
        try
        {
            file.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Every line has been written or given up; nothing is left to save.
        }
    }

    public void Dispose()
    {
        foreach (var s in _sources) s.LineWritten -= Write;
        _sources.Clear();
        lock (_gate)
        {
            if (_file is { } file) Close(file);
            _file = null;
        }
    }
}
