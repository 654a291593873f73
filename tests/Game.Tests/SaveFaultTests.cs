/*
 * Checks that the player's progress outlives failed writes, failed reads and damaged content.
 * Faults are injected through two static hooks, AtomicFile.OpenOverride for writing and
 * PlayerSave.ReadOverride for reading. WithSave puts a save file in place before the game starts,
 * NextLevel finishes a board so that the game saves, and the tests then compare the file's exact
 * text, the level in memory and the log.
 */
using Frame;

namespace Lanefall.Game.Tests;

/// <summary>The progress survives whatever happens to its file: a kill mid-save, a save that cannot be read, damage.</summary>
public sealed class SaveFaultTests : IDisposable
{
    /// <summary>
    /// The hooks are static and would carry over into later tests. xUnit disposes the class after
    /// each test, even a failed one, so they are cleared here.
    /// </summary>
    public void Dispose()
    {
        AtomicFile.OpenOverride = null;
        PlayerSave.ReadOverride = null;
    }

    private static void NextLevel(GameWorld g)
    {
        // Adding the event is not enough; the tick that follows lets the game handle it.
        g.Run(() => EventSystem.Instance.AddEvent(new Evevt(EventType.NextLevel, "NextLevel")));
        g.Tick();
    }

    private static string SaveOf(GameWorld g) => Path.Combine(g.DataDir, "PlayerData.txt");

    /// <summary>Starts the game over a save file holding <paramref name="content"/>.</summary>
    private static void WithSave(string content, Action<GameWorld> test)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanefall-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "PlayerData.txt"), content);
        try
        {
            // Declared inside the try, so the game is disposed before the finally block deletes
            // the directory it uses.
            using var g = new GameWorld(dataDir: dir);
            test(g);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_first_save_never_leaves_an_empty_save_file_when_the_game_dies_while_writing_it()
    {
        using var g = new GameWorld();
        // Stays null if the hook never runs, and Assert.False fails on null, so the check also
        // proves that a write was attempted.
        bool? saveExisted = null;
        // The process dies the moment the write starts: whatever is on disk then is what the next start finds.
        AtomicFile.OpenOverride = _ =>
        {
            saveExisted = File.Exists(SaveOf(g));
            throw new IOException("killed");
        };

        NextLevel(g);

        Assert.False(saveExisted);
        Assert.False(File.Exists(SaveOf(g)));
        AtomicFile.OpenOverride = null;
        NextLevel(g);
        // Level 3, not 2: the failed save did not undo the first step from 1 to 2 in memory.
        Assert.Equal("""{"Coins":1000,"Level":3,"MinLevel":0}""", File.ReadAllText(SaveOf(g)));
    }

    [Fact]
    public void A_level_7_save_that_cannot_be_read_is_not_overwritten_by_later_boards()
    {
        var level7 = """{"Coins":40,"Level":7,"MinLevel":0}""";
        // Set before WithSave builds the game, because the save is read at the start.
        PlayerSave.ReadOverride = _ => throw new IOException("Input/output error");
        WithSave(level7, g =>
        {
            NextLevel(g);
            NextLevel(g);

            // Play began at level 1 and two boards made it 3, while the file keeps its level 7.
            Assert.Equal(3, g.Gm.Playerdata.Level);
            Assert.Equal(level7, File.ReadAllText(SaveOf(g)));
            Assert.Single(g.World.Log.Lines, l => l.Contains("cannot be read", StringComparison.Ordinal));
            // Two boards ended but the refusal is logged once.
            Assert.Single(g.World.Log.Lines, l => l.StartsWith("Progress not saved", StringComparison.Ordinal));
        });
    }

    [Fact]
    public void A_damaged_save_is_kept_aside_and_the_next_board_saves_afresh()
    {
        // The text stops right after the level's colon, like a write that was cut short.
        WithSave("""{"Coins":40,"Level":""", g =>
        {
            Assert.Equal(1, g.Gm.Playerdata.Level);
            NextLevel(g);

            Assert.Equal("""{"Coins":40,"Level":""", File.ReadAllText(SaveOf(g) + ".damaged"));
            Assert.Equal("""{"Coins":1000,"Level":2,"MinLevel":0}""", File.ReadAllText(SaveOf(g)));
        });
    }

    /// <summary>
    /// -5 is raised to 1, so the next save holds 2. int.MaxValue is lowered to MaxLevel, and the
    /// next board stays there instead of going past it.
    /// </summary>
    [Theory]
    [InlineData(-5, 1, 2)]
    [InlineData(int.MaxValue, PlayerSave.MaxLevel, PlayerSave.MaxLevel)]
    public void A_level_out_of_range_plays_and_saves_as_a_sane_one(int stored, int played, int savedNext)
    {
        WithSave($$"""{"Coins":40,"Level":{{stored}},"MinLevel":0}""", g =>
        {
            Assert.Equal(played, g.Gm.Playerdata.Level);
            NextLevel(g);

            Assert.Equal($$"""{"Coins":40,"Level":{{savedNext}},"MinLevel":0}""", File.ReadAllText(SaveOf(g)));
        });
    }

    [Fact]
    public void A_full_disk_is_logged_once_and_the_game_moves_on()
    {
        using var g = new GameWorld();
        // The second argument is the exception's HResult, and the code for a full disk differs
        // between Windows and other systems.
        AtomicFile.OpenOverride = _ => throw new IOException("No space left on device", OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28);

        NextLevel(g);
        NextLevel(g);

        Assert.Equal(3, g.Gm.Playerdata.Level);
        Assert.Equal(EGameState.Game, g.Gm.GameState);
        Assert.Single(g.World.Log.Lines, l => l.StartsWith("Save failed (disk full)", StringComparison.Ordinal));
        // Lines of a .NET stack trace begin with "   at ", so this rules out a logged trace.
        Assert.DoesNotContain(g.World.Log.Lines, l => l.Contains("   at ", StringComparison.Ordinal));
    }
}
