using System.Globalization;
using System.Text.RegularExpressions;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// Every word the player reads, by key. English is built in; a language file <c>assets/Strings/&lt;language&gt;.json</c>
/// (an object of key to text) named by the settings' language replaces what it translates, so adding a language
/// changes no code. A key the file leaves out, or one whose text would not format, stays English, and the log says
/// so once.
/// </summary>
public sealed partial class Strings
{
    public const string Folder = "Strings";
    public const string DefaultLanguage = "en";

    /// <summary>The English table: the one place the game's words are written.</summary>
    public static IReadOnlyDictionary<string, string> English { get; } = new Dictionary<string, string>
    {
        ["title.name"] = "LANEFALL",
        ["title.line"] = "Drag your soldiers onto the field.\nBreak the enemy's wall before they break yours.",
        ["title.play"] = "PLAY",
        ["title.settings"] = "SETTINGS",
        ["title.click"] = "Click anywhere to start",
        ["title.tap"] = "Tap anywhere to start",
        ["level"] = "LEVEL {0}",
        ["board.pause"] = "II",
        ["board.hint"] = "Drag a piece onto the field",
        ["board.hint.block"] = "Block it: drop a piece in its lane",
        ["board.hint.tip-line"] = "The line shows how far\neach lane is free",
        ["board.refused.friend"] = "Your own piece is in the way",
        ["board.refused.field"] = "Drop it on the field",
        ["win.title"] = "YOU WIN!",
        ["win.line"] = "The enemy wall has fallen",
        ["win.next"] = "NEXT LEVEL",
        ["win.star-rules"] = "\u2605\u2605\u2605 wall {0}+ left    \u2605\u2605 wall {1}+    \u2605 a win",
        ["win.coins"] = "+{0} COINS",
        ["win.best"] = "{0}    best here: {1}",
        ["outcome.back-to-path"] = "BACK TO PATH",
        ["lost.title"] = "YOU LOST",
        ["lost.line"] = "Your wall has fallen",
        ["lost.retry"] = "RETRY",
        ["lost.continue"] = "CONTINUE",
        ["summary"] = "Time played  {0}\nPieces launched  you {1}, enemy {2}\nWalls left  yours {3}, enemy {4}",
        ["pause.title"] = "PAUSED",
        ["pause.resume"] = "RESUME",
        ["pause.retry"] = "RETRY BOARD",
        ["pause.settings"] = "SETTINGS",
        ["pause.title-screen"] = "BACK TO TITLE",
        ["pause.quit"] = "QUIT",
        ["settings.title"] = "SETTINGS",
        ["settings.effects"] = "EFFECTS {0}%",
        ["settings.music"] = "MUSIC {0}%",
        ["settings.down"] = "-",
        ["settings.up"] = "+",
        ["settings.sound"] = "SOUND: {0}",
        ["settings.fullscreen"] = "FULL SCREEN: {0}",
        ["settings.vsync"] = "VSYNC: {0}",
        ["settings.difficulty"] = "DIFFICULTY: {0}",
        ["settings.colours"] = "COLOURS: {0}",
        ["settings.text-size"] = "TEXT SIZE: {0}%",
        ["settings.fps"] = "SHOW FPS: {0}",
        ["settings.back"] = "BACK",
        ["on"] = "ON",
        ["off"] = "OFF",
        ["difficulty.Easy"] = "EASY",
        ["difficulty.Normal"] = "NORMAL",
        ["difficulty.Hard"] = "HARD",
        ["palette.Standard"] = "STANDARD",
        ["palette.ColourSafe"] = "COLOUR-SAFE",
    };

    private readonly Dictionary<string, string> _table;

    private Strings(string language, Dictionary<string, string> table)
    {
        Language = language;
        _table = table;
    }

    /// <summary>The language the table was read for.</summary>
    public string Language { get; }

    /// <summary>The table of the running world.</summary>
    public static Strings Instance => Of(World.Ambient);

    public static Strings Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Singleton(static w => Load(w, GameSettings.Of(w).Language));
    }

    /// <summary>The text of <paramref name="key"/> in the current world's language.</summary>
    public static string Get(string key) => Instance[key];

    /// <summary>The text of <paramref name="key"/> with its places filled, in the current world's language.</summary>
    public static string Format(string key, params object[] args) => Instance.Fill(key, args);

    /// <summary>The text of <paramref name="key"/>; a key nobody wrote shows as itself, so it is seen and fixed.</summary>
    public string this[string key] => _table.TryGetValue(key, out var text) ? text : English.GetValueOrDefault(key, key);

    public string Fill(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, this[key], args);

    /// <summary>Reads the table for <paramref name="language"/>; English where the file is missing, damaged or silent.</summary>
    public static Strings Load(World world, string language)
    {
        ArgumentNullException.ThrowIfNull(world);
        var table = new Dictionary<string, string>(English);
        if (language == DefaultLanguage) return new Strings(language, table);
        var path = Folder + "/" + language;
        var file = world.Resources.LoadAsset<Dictionary<string, string>>(path);
        if (file is null)
        {
            world.Log.WriteOnce($"No words for the language '{language}' (assets/{path}.json); the game speaks English");
            return new Strings(DefaultLanguage, table);
        }
        var kept = new List<string>();
        foreach (var (key, text) in file)
        {
            if (!English.TryGetValue(key, out var english) || text is null || !SamePlaces(english, text)) kept.Add(key);
            else table[key] = text;
        }
        if (kept.Count > 0)
            world.Log.WriteOnce($"assets/{path}.json: {kept.Count} texts unknown or with the wrong places, kept English: {string.Join(", ", kept)}");
        return new Strings(language, table);
    }

    // A translation fills the same places as the English ({0}, {1}, ...) and formats.
    private static bool SamePlaces(string english, string text)
    {
        var want = Places(english);
        if (!want.SetEquals(Places(text))) return false;
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, text, [.. Enumerable.Repeat<object>("x", want.Count == 0 ? 0 : want.Max() + 1)]);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static HashSet<int> Places(string text) =>
        [.. PlacePattern().Matches(text).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))];

    [GeneratedRegex(@"\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex PlacePattern();
}
