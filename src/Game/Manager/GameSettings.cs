using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// The player's settings, kept in their own file beside the save so the save keeps its own format. A missing
/// file gives the defaults; a damaged one gives them too, is kept aside as the save's are, and is said once on
/// the log. A file that cannot be read is left as it is for the run; a failed write is logged once per cause.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "Settings.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly HashSet<string> _failuresLogged = new(StringComparer.Ordinal);
    private bool _writable = true;
    private float _effectsVolume = 0.8f;
    private float _musicVolume = 0.5f;

    /// <summary>0 to 1.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Volume(value, 0.8f);
    }

    /// <summary>0 to 1.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Volume(value, 0.5f);
    }

    public bool Muted { get; set; }
    public bool Fullscreen { get; set; }
    public Difficulty Difficulty { get; set; } = Difficulty.Normal;
    public bool ShowFps { get; set; }

    /// <summary>Wait for the display's refresh before showing a frame: no tearing, and no frames nobody sees.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>The colours the two sides are drawn in.</summary>
    public Palette Palette { get; set; } = Palette.Standard;

    private int _textSize = 100;

    /// <summary>The size of the HUD's and the panels' words, in per cent: 100, 125 or 150.</summary>
    public int TextSize
    {
        get => _textSize;
        set => _textSize = TextSizes.Contains(value) ? value : 100;
    }

    /// <summary>The text sizes the settings offer, in the order a press steps through them.</summary>
    public static IReadOnlyList<int> TextSizes { get; } = [100, 125, 150];

    private string _language = Strings.DefaultLanguage;

    /// <summary>The language of the words, by the name of its file under assets/Strings ("en" is built in).</summary>
    public string Language
    {
        get => _language;
        // A name that could leave the folder, or be no name at all, is English.
        set => _language = value is { Length: > 0 and <= 16 } && value.All(c => char.IsAsciiLetterOrDigit(c) || c == '-') ? value : Strings.DefaultLanguage;
    }

    /// <summary>Where the window last stood and how large it was, in the desktop's coordinates; none until it has been closed once.</summary>
    public WindowBounds? Window { get; set; }

    /// <summary>Whether the first-board hint has been shown once.</summary>
    public bool HintSeen { get; set; }

    /// <summary>Whether the hint to block an enemy piece in an open lane has been shown once.</summary>
    public bool BlockHintSeen { get; set; }

    /// <summary>Whether the hint about the held piece's lane lines has been shown once.</summary>
    public bool TipLineHintSeen { get; set; }

    /// <summary>Where <see cref="Save"/> writes; none for settings made in memory.</summary>
    [JsonIgnore]
    public string? FilePath { get; private set; }

    /// <summary>Raised after a change was saved, so the sound and the window can follow it.</summary>
    public event Action<GameSettings>? Changed;

    /// <summary>The settings of the running world, read from its data directory on first use.</summary>
    public static GameSettings Instance => Of(World.Ambient);

    public static GameSettings Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Static: a closure over the world would be garbage at every look-up, and this one is read every frame.
        return world.Singleton(static w => Load(Path.Combine(w.Application.PersistentDataPath, FileName), w.Log));
    }

    /// <summary>Reads the file at <paramref name="path"/>; a missing or damaged file gives the defaults.</summary>
    public static GameSettings Load(string path, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        GameSettings? loaded = null;
        var writable = true;
        if (File.Exists(path))
        {
            try
            {
                loaded = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path, StrictUtf8), JsonOptions);
                if (loaded is null || !Enum.IsDefined(loaded.Difficulty) || !Enum.IsDefined(loaded.Palette)) loaded = null;
            }
            catch (Exception e) when (e is JsonException or DecoderFallbackException or NotSupportedException)
            {
                loaded = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not damaged, only out of reach: what it holds may be fine, so nothing is written over it.
                writable = false;
                log.Write($"Settings file {path} cannot be read ({e.Message}); using the default settings, and the file is left as it is for this run");
            }
            if (loaded is null && writable) writable = SetAside(path, log);
        }
        loaded ??= new GameSettings();
        loaded.FilePath = path;
        loaded._writable = writable;
        return loaded;
    }

    /// <summary>Changes the settings, writes them at once and tells who listens.</summary>
    public void Change(Action<GameSettings> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        change(this);
        Save();
        Changed?.Invoke(this);
    }

    /// <summary>Writes the settings in one step; a failure is logged (once for each cause) and the settings in memory stay.</summary>
    public bool Save()
    {
        if (FilePath is null || !_writable) return false;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(this, JsonOptions));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var cause = FileFaults.CauseOf(e, FilePath, "settings file");
            if (_failuresLogged.Add(cause)) Debug.Log($"Cannot write the settings file {FilePath} ({cause}); the settings hold for this run");
            return false;
        }
    }

    /// <summary>Keeps a damaged file as the save's are kept, before the defaults are written in its place; false when it cannot be moved.</summary>
    private static bool SetAside(string path, DebugLog log)
    {
        try
        {
            var kept = FileFaults.SetAside(path);
            log.Write($"Settings file {path} is damaged; kept as {kept}; using the default settings");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Settings file {path} is damaged and cannot be moved aside ({e.Message}); using the default settings, and the file is left as it is for this run");
            return false;
        }
    }

    // A hand-edited file may hold anything; NaN or out-of-range volumes would be silent or clip.
    private static float Volume(float value, float fallback) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fallback;
}
