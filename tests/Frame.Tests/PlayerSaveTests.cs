/*
 * Checks that PlayerSave keeps a player's progress through damaged, incomplete, unreadable and
 * unwritable files. Each test works on PlayerData.txt in its own temporary directory, calls Load
 * or Save, and then compares the returned values, the bytes on disk and the world's log lines.
 * Failures that are hard to produce for real are injected through the static hooks
 * PlayerSave.ReadOverride and AtomicFile.OpenOverride. One PlayerSave object remembers between
 * calls whether saving is blocked and which problems it has logged, so the order of Load, Save and
 * Delete on it matters.
 */
using System.Text;
using Lanefall.Platform;

namespace Frame.Tests;

public sealed class PlayerSaveTests : IDisposable
{
    private readonly World _world = new();
    private readonly TempDir _dir = new();
    private readonly PlayerSave _save;

    public PlayerSaveTests()
    {
        World.Current = _world;
        _save = new PlayerSave(_dir["PlayerData.txt"]);
    }

    /// <summary>
    /// The hooks are static and outlive the test object; left set, they would make later tests fail
    /// to read or write.
    /// </summary>
    public void Dispose()
    {
        AtomicFile.OpenOverride = null;
        PlayerSave.ReadOverride = null;
        _dir.Dispose();
    }

    private IReadOnlyList<string> Log => _world.Log.Lines;

    /// <summary>
    /// Coins and Level differ from the zeros of a new PlayerData, so a field filled from the
    /// defaults can be told from one left unset.
    /// </summary>
    private static PlayerData Defaults() => new() { Coins = 1000, Level = 1 };

    private static (int, int, int) Values(PlayerData d) => (d.Coins, d.Level, d.MinLevel);

    /// <summary>
    /// The second argument becomes the exception's HResult, which differs by platform. The
    /// unchecked cast is needed because the Windows constant is larger than int.MaxValue and would
    /// not compile as a plain cast.
    /// </summary>
    private static IOException DiskFull() =>
        new("No space left on device", OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28);

    /// <summary>
    /// Extends the shared rows with files whose text resembles a save but whose values do not fit
    /// an int field. The 20-digit number, for example, is beyond even the range of long.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedSaves()
    {
        var cases = new TheoryData<string, byte[]>();
        foreach (var row in DataPersistenceTests.DamagedSaves) cases.Add((string)row[0], (byte[])row[1]);
        cases.Add("NaN", """{"Coins":NaN,"Level":3}"""u8.ToArray());
        cases.Add("NaN as text", """{"Coins":"NaN","Level":3}"""u8.ToArray());
        cases.Add("20 digits", """{"Coins":5,"Level":12345678901234567890}"""u8.ToArray());
        cases.Add("a bool for a number", """{"Level":true}"""u8.ToArray());
        cases.Add("an object for a number", """{"Level":{"value":7}}"""u8.ToArray());
        return cases;
    }

    /// <summary>
    /// Load returns the defaults and renames the bad file, so its bytes survive unchanged. The save
    /// that follows creates a new file and must leave the damaged copy as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_damaged_save_is_moved_aside_whole_named_in_the_log_and_replaced_by_the_next_save(string what, byte[] content)
    {
        File.WriteAllBytes(_save.Path, content);

        var data = _save.Load(Defaults());

        Assert.Equal((1000, 1, 0), Values(data));
        Assert.False(File.Exists(_save.Path), what);
        Assert.Equal(content, File.ReadAllBytes(_save.Path + ".damaged"));
        var line = Assert.Single(Log);
        Assert.Contains(_save.Path + ".damaged", line, StringComparison.Ordinal);

        Assert.True(_save.Save(new PlayerData { Coins = 1000, Level = 2 }));
        Assert.Equal("""{"Coins":1000,"Level":2,"MinLevel":0}""", File.ReadAllText(_save.Path));
        Assert.Equal(content, File.ReadAllBytes(_save.Path + ".damaged"));
    }

    /// <summary>
    /// Each new damaged file pushes the older ones down a slot. After four rounds the newest, 4,
    /// has the plain suffix, 3 has .1, 2 has .2, and 1 has been dropped.
    /// </summary>
    [Fact]
    public void Damaged_saves_keep_the_newest_three()
    {
        foreach (var n in new[] { "1", "2", "3", "4" })
        {
            File.WriteAllText(_save.Path, "bad " + n);
            new PlayerSave(_save.Path).Load(Defaults());
        }

        Assert.Equal("bad 4", File.ReadAllText(_save.Path + ".damaged"));
        Assert.Equal("bad 3", File.ReadAllText(_save.Path + ".damaged.1"));
        Assert.Equal("bad 2", File.ReadAllText(_save.Path + ".damaged.2"));
        Assert.False(File.Exists(_save.Path + ".damaged.3"));
    }

    /// <summary>
    /// Fields are filled one by one: a file with just Level 5 yields 1000 coins, level 5 and
    /// minimum 0. An unknown field such as Extra is ignored without a word, and loading does not
    /// rewrite the file. A null in the last column means that nothing is logged.
    /// </summary>
    [Theory]
    [InlineData("{}", 1000, 1, 0, "Coins, Level, MinLevel")]
    [InlineData("""{"Level":5}""", 1000, 5, 0, "Coins, MinLevel")]
    [InlineData("""{"Coins":7,"MinLevel":2,"Extra":"x"}""", 7, 1, 2, "Level")]
    [InlineData("""{"Coins":7,"Level":3,"MinLevel":2}""", 7, 3, 2, null)]
    public void Missing_fields_take_the_defaults_with_one_line_naming_them(string content, int coins, int level, int min, string? named)
    {
        File.WriteAllText(_save.Path, content);

        var data = _save.Load(Defaults());

        Assert.Equal((coins, level, min), Values(data));
        Assert.Equal(content, File.ReadAllText(_save.Path));
        if (named is null) Assert.Empty(Log);
        else Assert.Contains("has no " + named + ";", Assert.Single(Log), StringComparison.Ordinal);
    }

    /// <summary>
    /// Levels are clamped to the range from 1 to MaxLevel, so -5 is played as 1 and MaxLevel + 1 as
    /// MaxLevel. The other fields keep their stored values, and the line quotes the number found in
    /// the file.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(int.MaxValue, PlayerSave.MaxLevel)]
    [InlineData(PlayerSave.MaxLevel + 1, PlayerSave.MaxLevel)]
    public void A_level_out_of_range_becomes_a_sane_one_with_a_line(int stored, int played)
    {
        // With two dollar signs only doubled braces interpolate, so the single braces stay part of
        // the JSON.
        File.WriteAllText(_save.Path, $$"""{"Coins":5,"Level":{{stored}},"MinLevel":0}""");

        var data = _save.Load(Defaults());

        Assert.Equal((5, played, 0), Values(data));
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), Assert.Single(Log), StringComparison.Ordinal);
    }

    /// <summary>
    /// The content is intact and only reading fails, so the file is neither moved aside nor
    /// overwritten: a save based on the defaults would replace level 7 with level 2. Both saves
    /// return false, but only the first adds a line.
    /// </summary>
    [Fact]
    public void A_save_that_cannot_be_read_is_never_written_for_the_run_and_says_so_once_each()
    {
        var level7 = """{"Coins":30,"Level":7,"MinLevel":0}""";
        File.WriteAllText(_save.Path, level7);
        PlayerSave.ReadOverride = _ => throw new IOException("Input/output error");

        var data = _save.Load(Defaults());
        Assert.False(_save.Save(new PlayerData { Coins = 1000, Level = 2 }));
        Assert.False(_save.Save(new PlayerData { Coins = 1000, Level = 3 }));

        Assert.Equal((1000, 1, 0), Values(data));
        Assert.Equal(level7, File.ReadAllText(_save.Path));
        Assert.False(File.Exists(_save.Path + ".damaged"));
        Assert.Collection(Log,
            l => Assert.Contains("cannot be read", l, StringComparison.Ordinal),
            l => Assert.StartsWith("Progress not saved", l, StringComparison.Ordinal));
    }

    /// <summary>
    /// Whatever occupies the .tmp name has to give way, even a directory with content. The second
    /// save shows that the first left nothing behind that blocks the next one.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("read-only file")]
    [InlineData("directory")]
    [InlineData("directory with a file in it")]
    public void A_stale_temporary_file_never_blocks_a_save(string stale)
    {
        var temp = _save.Path + ".tmp";
        if (stale.StartsWith("directory", StringComparison.Ordinal)) Directory.CreateDirectory(temp);
        else File.WriteAllText(temp, "half a save");
        if (stale == "read-only file") File.SetAttributes(temp, FileAttributes.ReadOnly);
        if (stale == "directory with a file in it") File.WriteAllText(temp + "/x", "x");

        Assert.True(_save.Save(new PlayerData { Coins = 3, Level = 4 }));
        Assert.True(_save.Save(new PlayerData { Coins = 5, Level = 6 }));

        Assert.Equal("""{"Coins":5,"Level":6,"MinLevel":0}""", File.ReadAllText(_save.Path));
        Assert.Empty(Log);
    }

    [Theory]
    [InlineData("disk full", "disk full")]
    [InlineData("the save is a directory", "the save file is a directory")]
    [InlineData("the directory is gone", "the data directory is gone")]
    public void A_save_that_cannot_be_written_is_logged_once_per_cause_and_the_old_save_stays(string what, string cause)
    {
        // The indexer of TempDir only joins strings, so the directory "gone" does not exist.
        var save = what == "the directory is gone" ? new PlayerSave(_dir["gone/PlayerData.txt"]) : _save;
        if (what == "disk full")
        {
            File.WriteAllText(_save.Path, """{"Coins":1,"Level":2,"MinLevel":0}""");
            AtomicFile.OpenOverride = _ => throw DiskFull();
        }
        else if (what == "the save is a directory")
        {
            Directory.CreateDirectory(_save.Path);
        }

        // Three failed saves with the same cause must add up to one log line.
        for (var level = 3; level < 6; level++)
            Assert.False(save.Save(new PlayerData { Coins = 1, Level = level }));

        Assert.StartsWith($"Save failed ({cause})", Assert.Single(Log), StringComparison.Ordinal);
        if (what == "disk full") Assert.Equal("""{"Coins":1,"Level":2,"MinLevel":0}""", File.ReadAllText(_save.Path));
        // A failed attempt must not leave its temporary file behind.
        Assert.Empty(Directory.GetFiles(_dir.Root, "*.tmp"));
    }

    /// <summary>
    /// Delete lifts the block that the failed Load had set. The read hook is still in place at that
    /// point, so the save has to succeed without reading the old file.
    /// </summary>
    [Fact]
    public void Deleting_an_unreadable_save_lets_the_run_save_again()
    {
        File.WriteAllText(_save.Path, """{"Level":7}""");
        PlayerSave.ReadOverride = _ => throw new UnauthorizedAccessException("denied");
        _save.Load(Defaults());

        _save.Delete();

        Assert.True(_save.Save(new PlayerData { Coins = 1000, Level = 2 }));
        Assert.Equal("""{"Coins":1000,"Level":2,"MinLevel":0}""", File.ReadAllText(_save.Path, Encoding.UTF8));
    }
}
