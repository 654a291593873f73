using System.Text;
using System.Text.Json;
using Lanefall.Platform;

namespace Frame;

/// <summary>
/// The player's save file as the game keeps it: read once at start, replaced atomically on every save, and never
/// lost. A save that cannot be read is left alone for the run; a damaged one is moved aside (the last few are
/// kept) before anything replaces it; a save that cannot be written is reported once per cause.
/// </summary>
public sealed class PlayerSave(string path)
{
    public const string DamagedSuffix = FileFaults.DamagedSuffix;

    /// <summary>Damaged saves kept: ".damaged" (the newest), ".damaged.1", ".damaged.2".</summary>
    public const int DamagedKept = FileFaults.DamagedKept;

    /// <summary>The highest level a save holds; far past any real game, far from overflowing.</summary>
    public const int MaxLevel = 1_000_000;

    private static readonly AsyncLocal<Func<string, byte[]>?> s_readOverride = new();
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly HashSet<string> _failuresLogged = new(StringComparer.Ordinal);
    private bool _skipLogged;

    /// <summary>Lets a test stand in for the file system's read, for its own flow only.</summary>
    internal static Func<string, byte[]>? ReadOverride
    {
        get => s_readOverride.Value;
        set => s_readOverride.Value = value;
    }

    public string Path { get; } = path;

    /// <summary>False once the save on disk could not be read: it is kept as it is for the rest of the run.</summary>
    public bool Writable { get; private set; } = true;

    /// <summary>The name of the newest damaged save kept aside.</summary>
    public string DamagedPath => Path + DamagedSuffix;

    /// <summary>
    /// The record the save holds, with <paramref name="defaults"/> for whatever it lacks or when it cannot be
    /// used. Always a new record; the caller's is left untouched.
    /// </summary>
    public PlayerData Load(PlayerData defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var fallback = Copy(defaults);
        byte[] bytes;
        try
        {
            bytes = ReadOverride?.Invoke(Path) ?? File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Writable = false;
            Debug.Log($"Save file cannot be read: {Path} ({e.Message}); playing with the defaults, and the save is left as it is for this run");
            return fallback;
        }

        if (Parse(bytes, fallback, out var missing, out var damage) is not { } loaded)
        {
            SetAside(damage);
            return fallback;
        }
        if (missing.Count > 0)
            Debug.Log($"Save file {Path} has no {string.Join(", ", missing)}; using the defaults for them");
        if (loaded.Level is < 1 or > MaxLevel)
        {
            var sane = Math.Clamp(loaded.Level, 1, MaxLevel);
            Debug.Log($"Save file level {loaded.Level} is out of range; playing level {sane}");
            loaded.Level = sane;
        }
        return loaded;
    }

    /// <summary>Writes <paramref name="data"/> over the save in one step; false when it was not written.</summary>
    public bool Save(PlayerData data)
    {
        if (!Writable)
        {
            if (!_skipLogged) Debug.Log($"Progress not saved: {Path} could not be read at start and is left as it is");
            _skipLogged = true;
            return false;
        }
        // The utility would say so on every save; one line per run is enough.
        if (System.IO.Path.GetDirectoryName(Path) is { Length: > 0 } dir && !Directory.Exists(dir))
        {
            if (_failuresLogged.Add("the data directory is gone"))
                Debug.Log($"Save failed (the data directory is gone): {Path}; the game goes on without saving");
            return false;
        }
        try
        {
            return DataPersistence.SaveDataByJson(data, Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var cause = CauseOf(e);
            if (_failuresLogged.Add(cause)) Debug.Log($"Save failed ({cause}): {Path}; the game goes on without saving");
            return false;
        }
    }

    /// <summary>Deletes the save. Once it is gone there is nothing left to protect, so saving resumes.</summary>
    public void Delete()
    {
        try
        {
            DataPersistence.DeleteFile(Path);
            if (!File.Exists(Path)) Writable = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Save file not deleted: {Path} ({e.Message})");
        }
    }

    private string CauseOf(Exception e) => FileFaults.CauseOf(e, Path, "save file");

    /// <summary>
    /// The record in <paramref name="bytes"/> over <paramref name="defaults"/>, or null when they are no save:
    /// not UTF-8, not one JSON object, or a field that is not a 32-bit whole number.
    /// </summary>
    private static PlayerData? Parse(byte[] bytes, PlayerData defaults, out List<string> missing, out string damage)
    {
        missing = [];
        damage = "";
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes);
        }
        catch (DecoderFallbackException)
        {
            damage = "not UTF-8 text";
            return null;
        }
        if (string.IsNullOrWhiteSpace(text))
        {
            damage = "the file is empty";
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            damage = "not valid JSON";
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                damage = "not a JSON object";
                return null;
            }
            var record = Copy(defaults);
            foreach (var (name, set) in Fields)
            {
                JsonElement? value = null;
                // The last of repeated members counts, as a serialiser reading the object would have it.
                foreach (var member in doc.RootElement.EnumerateObject())
                    if (member.NameEquals(name)) value = member.Value;
                if (value is not { } v)
                {
                    missing.Add(name);
                    continue;
                }
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var number))
                {
                    damage = $"{name} is not a whole number of 32 bits";
                    return null;
                }
                set(record, number);
            }
            return record;
        }
    }

    private static readonly (string Name, Action<PlayerData, int> Set)[] Fields =
    [
        (nameof(PlayerData.Coins), (r, v) => r.Coins = v),
        (nameof(PlayerData.Level), (r, v) => r.Level = v),
        (nameof(PlayerData.MinLevel), (r, v) => r.MinLevel = v),
    ];

    private static PlayerData Copy(PlayerData d) => new() { Coins = d.Coins, Level = d.Level, MinLevel = d.MinLevel };

    /// <summary>Moves the damaged save to <see cref="DamagedPath"/>, shifting the older ones down and dropping the oldest.</summary>
    private void SetAside(string reason)
    {
        try
        {
            FileFaults.SetAside(Path);
            Debug.Log($"Save file damaged, loading failed ({reason}): kept as {DamagedPath}; starting from the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Writable = false;
            Debug.Log($"Save file damaged, loading failed ({reason}), and it cannot be moved aside ({e.Message}); playing with the defaults, and the save is left as it is for this run");
        }
    }
}
