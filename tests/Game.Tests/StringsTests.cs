/*
 * Starts worlds on a copy of the shipped assets, with a language file of the test's choosing added
 * and a settings file that names the language. The tests then read the labels on the title panel
 * and the log, to see which texts were taken from the file and which stayed English. Both
 * directories have to be filled before the world is built, since the labels are made during the
 * build.
 */
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>The words the player reads come from one table, which a language file can translate without code.</summary>
public sealed class StringsTests : IDisposable
{
    private readonly string _assets = Directory.CreateTempSubdirectory("lanefall-strings-").FullName;
    private readonly string _data = Directory.CreateTempSubdirectory("lanefall-strings-data-").FullName;

    /// <summary>
    /// A test's world is a using local and is disposed of when the test method ends, before this
    /// runs, so the directories are no longer in use by it.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(_assets, recursive: true);
        Directory.Delete(_data, recursive: true);
    }

    // The shipped assets, with a language file of the test's own beside them.
    private GameWorld WorldSpeaking(string language, string? file)
    {
        // Works on a copy, so that the language file written below never lands among the shipped
        // assets.
        CopyTree(Resources.DefaultAssetRoot(), _assets);
        if (file is not null)
        {
            Directory.CreateDirectory(Path.Combine(_assets, Strings.Folder));
            File.WriteAllText(Path.Combine(_assets, Strings.Folder, language + ".json"), file);
        }
        // The name goes into the JSON as it is, so it must hold no quotes or backslashes.
        File.WriteAllText(Path.Combine(_data, GameSettings.FileName), $"{{\"Language\": \"{language}\"}}");
        return new GameWorld(dataDir: _data, beforeBuild: w => w.Resources.AssetRoot = _assets);
    }

    /// <summary>
    /// Creates the target first, because File.Copy does not make missing directories, and then
    /// calls itself for each subdirectory.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>
    /// Matches a text by its own object's name or by its parent's, so a button's name finds the
    /// label inside it. If several match, the first is taken.
    /// </summary>
    private static string Label(GameWorld g, string name) => g.Run(() =>
        UIFrame.Instance.GetTopUI()!.GetComponentsInChildren<Text>().First(t => t.GameObject.Name == name || t.Transform.Parent?.GameObject.Name == name).Value);

    [Fact]
    public void ALanguageFileTranslatesWhatItNamesAndTheRestStaysEnglish()
    {
        using var g = WorldSpeaking("ru", """{ "title.play": "ИГРАТЬ", "level": "УРОВЕНЬ {0}", "title.click": "Щёлкните, чтобы начать" }""");
        Assert.Equal("ИГРАТЬ", Label(g, "Btn_StartGame"));
        Assert.Equal("УРОВЕНЬ 1", Label(g, "Txt_Level"));
        Assert.Equal("Щёлкните, чтобы начать", Label(g, "Hint"));
        Assert.Equal(Strings.English["title.name"], Label(g, "Title"));
        Assert.DoesNotContain(g.World.Log.Lines, l => l.Contains("kept English", StringComparison.Ordinal));
    }

    [Fact]
    public void TextsWithTheWrongPlacesOrUnknownKeysStayEnglishAndTheLogSaysWhichOnce()
    {
        // Four entries must be refused: level lacks its {0}, settings.effects has {1} instead of
        // {0}, summary has an unclosed brace, and no.such.key is not in the English table. Only
        // title.play is good, which shows that bad entries do not spoil the rest of the file.
        using var g = WorldSpeaking("el", """{ "level": "ΕΠΙΠΕΔΟ", "settings.effects": "ΕΦΕ {1}%", "summary": "{0", "no.such.key": "x", "title.play": "ΠΑΙΞΕ" }""");
        Assert.Equal("LEVEL 1", Label(g, "Txt_Level"));
        Assert.Equal("ΠΑΙΞΕ", Label(g, "Btn_StartGame"));
        // All four keys must share a single log line.
        var line = Assert.Single(g.World.Log.Lines, l => l.Contains("kept English", StringComparison.Ordinal));
        foreach (var key in new[] { "level", "settings.effects", "summary", "no.such.key" }) Assert.Contains(key, line, StringComparison.Ordinal);
        Assert.DoesNotContain("title.play", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("pl", null)]               // no file for it
    [InlineData("de", "{ not json")]       // a damaged one
    [InlineData("../../etc", null)]        // not a language name at all
    public void WithoutAUsableFileTheGameSpeaksEnglish(string language, string? file)
    {
        using var g = WorldSpeaking(language, file);
        Assert.Equal("PLAY", Label(g, "Btn_StartGame"));
        // The language itself falls back too, and not only the texts, so the rest of the game sees
        // English as the one in use.
        Assert.Equal(Strings.DefaultLanguage, g.Run(() => Strings.Instance.Language));
    }

    [Fact]
    public void EveryPlaceInTheEnglishTableFormats()
    {
        // The call is the check: string.Format throws on a stray brace or on a place above {4},
        // and ignores arguments that a text does not use. A text with a sixth place would need
        // another argument here.
        foreach (var (key, text) in Strings.English)
            _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, "a", "b", "c", "d", "e");
    }
}
