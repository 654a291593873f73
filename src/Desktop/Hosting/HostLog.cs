using Lanefall.Platform;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// Forwards debug-log lines to stderr and to "Lanefall.log" in the data directory. Lines may come from any
/// thread, so writes are serialised; the file is flushed per line so a crash or a watching test sees everything.
/// </summary>
public sealed class HostLog : IDisposable
{
    public const string FileName = "Lanefall.log";

    private readonly Lock _gate = new();
    private readonly TextWriter _stderr;
    private readonly StreamWriter? _file;
    private readonly List<DebugLog> _sources = [];

    public HostLog(string dataDir, TextWriter stderr)
    {
        _stderr = stderr;
        FilePath = Path.Combine(dataDir, FileName);
        try
        {
            // The previous run's log is kept beside, so one restart does not lose it.
            if (File.Exists(FilePath)) File.Copy(FilePath, Path.Combine(dataDir, "Lanefall.prev.log"), overwrite: true);
            var stream = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _stderr.WriteLine($"lanefall: cannot write the log file {FilePath}: {e.Message}; logging to stderr only.");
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
            _stderr.WriteLine(line);
            try { _file?.WriteLine(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        foreach (var s in _sources) s.LineWritten -= Write;
        _sources.Clear();
        lock (_gate) _file?.Dispose();
    }
}
