using System.Globalization;

namespace Lanefall.Platform;

/// <summary>
/// Key/value facts that the running scene publishes for whoever watches the host (a status file, a test
/// driving the window). One per world; game code sets, the host reads a snapshot.
/// </summary>
public sealed class HostStatus
{
    private readonly Lock _gate = new();
    private readonly SortedDictionary<string, string> _values = new(StringComparer.Ordinal);

    public static HostStatus Instance => World.Current.Singleton(() => new HostStatus());

    /// <summary>Bumped on every change, so a host can skip rewriting an unchanged status.</summary>
    public int Version { get; private set; }

    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            Version++;
        }
    }

    public void Set(string key, long value) => Set(key, value.ToString(CultureInfo.InvariantCulture));

    public void Set(string key, float value) => Set(key, value.ToString("0.###", CultureInfo.InvariantCulture));

    public string? Get(string key)
    {
        lock (_gate) return _values.GetValueOrDefault(key);
    }

    public bool Remove(string key)
    {
        lock (_gate)
        {
            if (!_values.Remove(key)) return false;
            Version++;
            return true;
        }
    }

    /// <summary>A copy of all pairs, ordered by key.</summary>
    public IReadOnlyDictionary<string, string> Snapshot()
    {
        lock (_gate) return new SortedDictionary<string, string>(_values, StringComparer.Ordinal);
    }
}
