namespace Lanefall.Platform;

/// <summary>
/// A thread-safe log of single lines. Hosts forward lines to stderr and a file; tests read <see cref="Lines"/>.
/// </summary>
public sealed class DebugLog
{
    /// <summary>Log used by code that runs outside any world (for example socket completions before a world exists).</summary>
    public static DebugLog Shared { get; } = new();

    private readonly Lock _gate = new();
    private readonly List<string> _lines = [];
    private readonly HashSet<string> _saidOnce = [];

    /// <summary>How many lines are kept for <see cref="Lines"/>; older ones are dropped so a long run stays bounded.</summary>
    public int Capacity { get; set; } = 10_000;

    /// <summary>Raised on the writing thread after each line.</summary>
    public event Action<string>? LineWritten;

    public void Write(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > Capacity)
                _lines.RemoveRange(0, _lines.Count - Capacity);
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>
    /// Writes <paramref name="line"/> only the first time this log sees it, so a fault met on every frame
    /// (a missing asset, say) is reported once and the run goes on quietly.
    /// </summary>
    public void WriteOnce(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        lock (_gate)
        {
            if (!_saidOnce.Add(line)) return;
        }
        Write(line);
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return [.. _lines]; }
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }

    public bool Contains(string line)
    {
        lock (_gate) return _lines.Contains(line);
    }
}
