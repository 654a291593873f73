using System.Globalization;
using System.Text;
using System.Text.Json;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// The best stars won on each level, kept in their own file beside the save so the save keeps its own format.
/// A missing file means no stars yet. A damaged one is moved aside, said once on the log, and play goes on
/// with what could be read; entries that make no sense are dropped one by one, never the whole file.
/// </summary>
public sealed class LevelProgress
{
    public const string FileName = "Progress.json";
    public const string DamagedSuffix = Frame.FileFaults.DamagedSuffix;
    public const int MaxStars = 3;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly SortedDictionary<int, int> _best = [];
    private readonly DebugLog _log;
    private bool _writeFailureLogged;
    private bool _writable;

    private LevelProgress(string? path, DebugLog log)
    {
        FilePath = path;
        _log = log;
        _writable = path is not null;
    }

    /// <summary>Where <see cref="Save"/> writes; none for progress made in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Counts the changes, so that what shows the stars knows when to look again.</summary>
    public int Version { get; private set; }

    /// <summary>The progress of the running world, read from its data directory on first use.</summary>
    public static LevelProgress Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Singleton(static w => Load(Path.Combine(w.Application.PersistentDataPath, FileName), w.Log));
    }

    /// <summary>Progress kept in memory only.</summary>
    public static LevelProgress InMemory(DebugLog log) => new(null, log);

    /// <summary>Best stars on <paramref name="level"/>: 0 when it was never won.</summary>
    public int Stars(int level) => _best.GetValueOrDefault(level);

    /// <summary>Every level with stars, in level order.</summary>
    public IReadOnlyDictionary<int, int> BestStars => _best;

    /// <summary>
    /// Keeps <paramref name="stars"/> for <paramref name="level"/> if they beat the best so far, and writes the
    /// file at once. True when they were a new best.
    /// </summary>
    public bool Record(int level, int stars)
    {
        if (level < 1 || stars < 1) return false;
        stars = Math.Min(stars, MaxStars);
        if (Stars(level) >= stars) return false;
        _best[level] = stars;
        Version++;
        Save();
        return true;
    }

    public static LevelProgress Load(string path, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var progress = new LevelProgress(path, log);
        if (!File.Exists(path)) return progress;
        string? damage;
        try
        {
            damage = progress.Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable, not damaged: it may be fine on the next start, so it is neither moved nor written over.
            log.Write($"Progress file {path} cannot be read ({e.Message}); stars won now are not kept this run");
            return new LevelProgress(null, log);
        }
        if (damage is not null) progress.SetAside(damage);
        return progress;
    }

    // Fills the table from the file's bytes; the reason when the file as a whole is not a progress file.
    private string? Read(byte[] bytes)
    {
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes);
        }
        catch (DecoderFallbackException)
        {
            return "not UTF-8 text";
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return "not valid JSON";
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            if (!doc.RootElement.TryGetProperty(nameof(BestStars), out var table)) return null;
            if (table.ValueKind != JsonValueKind.Object) return $"{nameof(BestStars)} is not an object";
            var dropped = new List<string>();
            foreach (var entry in table.EnumerateObject())
            {
                if (int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level >= 1
                    && entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var stars)
                    && stars is >= 1 and <= MaxStars)
                {
                    _best[level] = Math.Max(stars, _best.GetValueOrDefault(level));
                    continue;
                }
                dropped.Add(entry.Name);
            }
            if (dropped.Count > 0)
                _log.Write($"Progress file {FilePath}: entries for {string.Join(", ", dropped)} are not a level with 1 to {MaxStars} stars; they are left out");
            return null;
        }
    }

    /// <summary>Writes the file in one step; a failure is logged once and the stars in memory stay.</summary>
    public bool Save()
    {
        if (FilePath is null || !_writable) return false;
        try
        {
            // A run pointed at no data directory (a balance run) keeps its stars in memory.
            if (Path.GetDirectoryName(FilePath) is { Length: > 0 } dir && !Directory.Exists(dir))
                throw new DirectoryNotFoundException("the data directory is gone");
            AtomicFile.WriteAllBytes(FilePath, ToJson());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailureLogged) _log.Write($"Cannot write the progress file {FilePath}: {e.Message}");
            _writeFailureLogged = true;
            return false;
        }
    }

    /// <summary>The file's content: one object whose "BestStars" maps each level, as text, to its best stars.</summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartObject(nameof(BestStars));
            foreach (var (level, stars) in _best) w.WriteNumber(level.ToString(CultureInfo.InvariantCulture), stars);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // The damaged file is kept beside, so a bad write or a hand edit loses nothing that could be mended.
    private void SetAside(string reason)
    {
        try
        {
            var aside = Frame.FileFaults.SetAside(FilePath!);
            _log.Write($"Progress file {FilePath} is damaged ({reason}): kept as {aside}; stars start again from what could be read");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writable = false;
            _log.Write($"Progress file {FilePath} is damaged ({reason}) and cannot be moved aside ({e.Message}); stars are kept this run only");
        }
    }
}
