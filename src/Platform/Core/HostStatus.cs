using System.Globalization;

namespace Lanefall.Platform;

/// <summary>
/// Key/value facts about the running scene for whoever watches the host (a status file, a test driving the
/// window). One per world. The scene registers providers; the host pulls them (<see cref="Collect"/>) when it
/// is about to read, then reads a snapshot.
/// </summary>
public sealed class HostStatus
{
    private readonly Lock _gate = new();
    private readonly SortedDictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly List<IStatusProvider> _providers = [];

    public static HostStatus Instance => Of(World.Ambient);

    /// <summary>The status of <paramref name="world"/>, for a host that holds the world rather than running in it.</summary>
    public static HostStatus Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Singleton(static () => new HostStatus());
    }

    /// <summary>Adds a provider that <see cref="Collect"/> asks, in the order they were added; false if it is there already.</summary>
    public bool Register(IStatusProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        if (_providers.Contains(provider)) return false;
        _providers.Add(provider);
        return true;
    }

    public bool Unregister(IStatusProvider provider) => _providers.Remove(provider);

    /// <summary>Lets every provider set its keys. Call on the world's thread, between frames.</summary>
    public void Collect()
    {
        for (var i = 0; i < _providers.Count; i++) _providers[i].ReportStatus(this);
    }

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
