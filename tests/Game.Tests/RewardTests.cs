/*
 * Plays whole boards in a GameWorld and checks what a win or a loss does to the coins, the stars
 * and the two files in the data folder, PlayerData.txt and the LevelProgress file. WinWith and
 * BreakWall end a board by damaging a wall down to nothing; the tests then read the panels, tap
 * their buttons and compare the files on disk. A win changes the coins in memory at once, while
 * the save is written when the player leaves the win panel. Tests that need files in place create
 * them before building the GameWorld on that folder.
 */
using System.Numerics;
using System.Text;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class RewardTests
{
    private static SceneObject? Panel(GameWorld g, string name) => g.Run(() => UIFrame.Instance.GetUI(name));

    /// <summary>
    /// Takes the T found under the panel, so T has to be a component that marks one button there.
    /// The centre is in screen space, which is what Tap is given.
    /// </summary>
    private static Vector2 ButtonCentre<T>(GameWorld g, SceneObject panel) where T : Component =>
        g.Run(() => panel.GetComponentInChildren<T>()!.GetComponent<RectTransform>()!.ScreenRect.Center);

    /// <summary>
    /// The hit count is fixed from CurHP before the first blow, one point per blow, so a wall at 30
    /// takes 30 hits. The tick afterwards lets the game react before the caller looks for a panel.
    /// </summary>
    private static void BreakWall(GameWorld g, CGamer owner)
    {
        var wall = owner.Wall!.GetComponent<M_Wall>()!;
        g.Run(() => { for (var i = wall.CurHP; i > 0; i--) wall.BeAttack(1, wall.Transform.Position); });
        g.Tick();
    }

    /// <summary>Starts the board, leaves <paramref name="wallLeft"/> on the own wall and breaks the enemy's.</summary>
    private static void WinWith(GameWorld g, int wallLeft)
    {
        // The own wall must be set before the enemy's falls, because the reward is worked out from
        // what is left on it at that moment.
        g.Run(() => g.Human.Wall!.GetComponent<M_Wall>()!.CurHP = wallLeft);
        BreakWall(g, g.Ai);
        Assert.NotNull(Panel(g, "Panel_GameWin"));
    }

    private static string SaveOf(GameWorld g) => Path.Combine(g.DataDir, "PlayerData.txt");

    private static string ProgressOf(GameWorld g) => Path.Combine(g.DataDir, LevelProgress.FileName);

    private static CoinCounter HudCounter(GameWorld g) =>
        g.Run(() => UIFrame.Instance.GetUI("Panel_GamePanel")!.GetComponentInChildren<CoinCounter>()!);

    /// <summary>
    /// A null progress leaves that file out altogether. The folder is deleted as soon as run
    /// returns or throws, so run must be done with it by then; the caller below disposes its
    /// GameWorld inside the lambda.
    /// </summary>
    private static T WithSave<T>(string save, string? progress, Func<string, T> run)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanefall-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "PlayerData.txt"), save);
            if (progress is not null) File.WriteAllText(Path.Combine(dir, LevelProgress.FileName), progress);
            return run(dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The rows follow 100 coins plus 10 for each point left on the own wall, on top of the
    /// starting 1000: 19 left pays 100 + 190 = 290, giving 1290. Three stars need 20 left and two
    /// need 10, so the rows 20/19 and 10/9 sit on both sides of each limit.
    /// </summary>
    [Theory]
    [InlineData(30, 1400, 3)]
    [InlineData(20, 1300, 3)]
    [InlineData(19, 1290, 2)]
    [InlineData(10, 1200, 2)]
    [InlineData(9, 1190, 1)]
    [InlineData(1, 1110, 1)]
    public void A_win_pays_coins_that_fly_to_the_counter_and_next_level_saves_them_as_the_save_always_was(int wallLeft, int coins, int stars)
    {
        using var g = new GameWorld();
        g.StartGame();
        Assert.Equal(1000, HudCounter(g).Shown);
        WinWith(g, wallLeft);

        Assert.Equal(coins, g.Gm.Playerdata.Coins);
        Assert.Equal(new BoardReward(1, wallLeft, coins - 1000, stars, stars, true), g.Gm.LastReward);
        // The coins are already in memory here, but the file must not appear until Next is tapped
        // further down.
        Assert.False(File.Exists(SaveOf(g)), "a win alone writes no save");
        var win = Panel(g, "Panel_GameWin")!;
        var reward = g.Run(() => win.GetComponent<WinReward>()!);
        Assert.Equal($"+{coins - 1000} COINS", reward.CoinsLine!.Value);
        Assert.Equal(BoardReward.StarRules(g.Run(() => Strings.Instance)), reward.Rules!.Value);
        Assert.Equal(stars, reward.Stars.Count(s => s!.Color == Btn_PathLevel.StarWon));

        // The coin effect starts at the fallen wall, over every panel, and the counter climbs only as coins land.
        g.Tick();
        var flight = g.Run(() => g.World.FindComponents<CoinFlight>().Single());
        Assert.Same(g.Gm.mUIRoot, flight.Transform.Parent!.GameObject);
        Assert.Contains(ParticlesMgr.Instance.AllParticles, p => p.Particles == flight.GameObject);
        // Raised two units above the wall's own position before projecting; the first coin may be
        // up to 80 pixels away from that point.
        var wallOnScreen = g.ScreenOf(g.Ai.Wall!.Transform.Position + new Vector3(0f, 2f, 0f));
        var firstCoin = g.Run(() => flight.Coins[0]!.RectTransform.ScreenRect.Center);
        Assert.True(Vector2.Distance(wallOnScreen, firstCoin) < 80f, $"the first coin starts at {firstCoin}, the wall is at {wallOnScreen}");
        var counter = g.Run(() => CoinCounter.TargetIn(g.World)!);
        // The shown count still lags behind Playerdata.Coins, which already holds the full sum.
        Assert.Equal(1000, counter.Shown);
        // Keeps a value only when it differs from the one before, so 120 ticks shrink to the steps
        // the counter went through.
        var seen = new List<int>();
        for (var t = 0; t < 120; t++)
        {
            g.Tick();
            if (seen.Count == 0 || seen[^1] != counter.Shown) seen.Add(counter.Shown);
        }
        // At least four different steps are needed; a jump straight from 1000 to 1400 would leave
        // only two.
        Assert.True(seen.Count > 3, $"the count went {string.Join(", ", seen)}");
        // Neighbours in the list already differ, so being equal to its sorted copy means the count
        // rose at every step and never dipped.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(coins, seen[^1]);
        Assert.Equal(coins, HudCounter(g).Shown);
        Assert.Equal(0, g.Gm.CoinsInFlight);
        Assert.False(flight.IsAlive(), "the effect outlived its lifetime");

        g.Tap(ButtonCentre<Button_Next>(g, win));
        g.Tick(2);
        // The reference save goes through the same serializer as the game. The literal bytes are
        // compared as well, because a change of format would alter both files alike and pass the
        // first check.
        var expected = Path.Combine(g.DataDir, "expected.txt");
        DataPersistence.SaveDataByJson(new PlayerData { Coins = coins, Level = 2, MinLevel = 0 }, expected);
        Assert.Equal(File.ReadAllBytes(expected), File.ReadAllBytes(SaveOf(g)));
        Assert.Equal(Encoding.UTF8.GetBytes($"{{\"Coins\":{coins},\"Level\":2,\"MinLevel\":0}}"), File.ReadAllBytes(SaveOf(g)));
        // Loaded afresh from disk, so this proves the stars were written and not just held in
        // memory.
        Assert.Equal(stars, LevelProgress.Load(ProgressOf(g), new DebugLog()).Stars(1));

        // The next start shows the coins on the title.
        using var again = new GameWorld(dataDir: g.DataDir);
        var title = again.Run(() => UIFrame.Instance.GetUI("Panel_MainPanel")!.GetComponentInChildren<CoinCounter>()!);
        again.Tick();
        // N0 with the invariant culture groups thousands with a comma whatever the machine's
        // locale, so 1400 reads "1,400".
        Assert.Equal(coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), again.Run(() => title.Label!.Value));
    }

    [Fact]
    public void A_loss_pays_nothing_and_the_coins_can_never_wrap_round()
    {
        using var g = new GameWorld();
        g.StartGame();
        BreakWall(g, g.Human);
        Assert.Equal(1000, g.Gm.Playerdata.Coins);
        Assert.Null(g.Gm.LastReward);
        Assert.Empty(g.Run(() => g.World.FindComponents<CoinFlight>().ToList()));
        Assert.False(File.Exists(ProgressOf(g)));

        // Adding 400 here passes int.MaxValue by 395, which plain unchecked addition would turn
        // into a large negative number. The sum has to stop at the maximum instead.
        g.Gm.Playerdata.Coins = int.MaxValue - 5;
        g.Gm.GetMoney(400);
        Assert.Equal(int.MaxValue, g.Gm.Playerdata.Coins);
    }

    [Fact]
    public void The_best_stars_of_a_level_are_kept_in_a_file_beside_the_save_and_a_worse_win_never_lowers_them()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanefall-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, LevelProgress.FileName);
            var log = new DebugLog();
            var progress = LevelProgress.Load(path, log);
            // Record returns true only for a new best. Level 2 goes to 2 stars, refuses 1, rises
            // to 3 and refuses an equal 3; level 0 is refused whatever its stars.
            Assert.True(progress.Record(2, 2));
            Assert.False(progress.Record(2, 1));
            Assert.True(progress.Record(7, 1));
            Assert.True(progress.Record(2, 3));
            Assert.False(progress.Record(2, 3));
            Assert.False(progress.Record(0, 3));
            // Only the best per level is stored, and the refused level 0 leaves no entry. Line
            // endings are evened out so the text matches on every platform.
            Assert.Equal("{\n  \"BestStars\": {\n    \"2\": 3,\n    \"7\": 1\n  }\n}", File.ReadAllText(path).ReplaceLineEndings("\n"));
            // No temporary file may be left behind by the successful writes.
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

            var again = LevelProgress.Load(path, log);
            // Level 3 has no entry and reads as 0 stars.
            Assert.Equal((3, 1, 0), (again.Stars(2), again.Stars(7), again.Stars(3)));
            Assert.Empty(log.Lines);

            // A write that dies half way leaves the last good file whole.
            AtomicFile.OpenOverride = _ => throw new IOException("killed");
            // OpenOverride is static, so it must be cleared even when the assertion fails, or
            // later writes in the same run would throw too.
            try
            {
                // True although the write fails: the result tells of a new best, not of a
                // successful save. The failure shows up only in the log.
                Assert.True(again.Record(3, 2));
            }
            finally
            {
                AtomicFile.OpenOverride = null;
            }
            // Read back from disk, level 3 is still 0, since its two stars never reached the file.
            Assert.Equal((3, 1, 0), (LevelProgress.Load(path, log).Stars(2), LevelProgress.Load(path, log).Stars(7), LevelProgress.Load(path, log).Stars(3)));
            Assert.Single(log.Lines, l => l.StartsWith("Cannot write the progress file", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Each row holds a name, the file's bytes, whether the file is set aside, and the stars then
    /// expected for levels 1 and 2. In the last row level 1 keeps its 3, while the 9 for level 2 is
    /// out of range and dropped, giving [3, 0]. The byte 0xFF can't occur in valid UTF-8.
    /// </summary>
    public static TheoryData<string, byte[], bool, int[]> DamagedProgress => new()
    {
        { "not JSON", "{\"BestStars\":{\"1\":3"u8.ToArray(), true, [0, 0] },
        { "an array", "[3,2]"u8.ToArray(), true, [0, 0] },
        { "not UTF-8", [.. "{\"BestStars\":{\"1\":"u8, 0xFF, .. "}}"u8], true, [0, 0] },
        { "a table that is not an object", "{\"BestStars\":[3,2]}"u8.ToArray(), true, [0, 0] },
        { "empty", [], true, [0, 0] },
        // Bad entries are dropped one by one; the good ones stay, and the file is not set aside.
        { "some bad entries", "{\"BestStars\":{\"1\":3,\"x\":2,\"2\":9,\"-4\":1,\"3\":\"2\",\"4\":1.5}}"u8.ToArray(), false, [3, 0] },
    };

    [Theory]
    [MemberData(nameof(DamagedProgress))]
    public void A_damaged_progress_file_is_kept_aside_the_game_plays_on_and_the_next_win_writes_a_sound_one(string what, byte[] content, bool setAside, int[] stars)
    {
        // The text only labels the row in the test results.
        _ = what;
        var dir = Path.Combine(Path.GetTempPath(), "lanefall-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllBytes(Path.Combine(dir, LevelProgress.FileName), content);
            // The save resumes at level 2, so the win below records stars for level 2 and leaves
            // level 1 to show what survived the damage.
            File.WriteAllText(Path.Combine(dir, "PlayerData.txt"), "{\"Coins\":1000,\"Level\":2,\"MinLevel\":0}");
            using var g = new GameWorld(dataDir: dir);
            Assert.Equal((stars[0], stars[1]), (g.Gm.Progress.Stars(1), g.Gm.Progress.Stars(2)));
            // One line is logged for the whole file, even when several entries are dropped.
            Assert.Single(g.World.Log.Lines, l => l.StartsWith("Progress file", StringComparison.Ordinal));
            var aside = ProgressOf(g) + LevelProgress.DamagedSuffix;
            Assert.Equal(setAside, File.Exists(aside));
            if (setAside) Assert.Equal(content, File.ReadAllBytes(aside));

            g.StartGame();
            WinWith(g, 15);
            var kept = LevelProgress.Load(ProgressOf(g), new DebugLog());
            // 15 points left earn two stars for level 2. Level 1 keeps 3 where its entry was
            // readable and 0 where the file was set aside.
            Assert.Equal((stars[0], 2), (kept.Stars(1), kept.Stars(2)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Looks the panel up on each call, so after a return to the path the caller gets the nodes now
    /// on show.
    /// </summary>
    private static List<Btn_PathLevel> PathNodes(GameWorld g) =>
        g.Run(() => UIFrame.Instance.GetUI("Panel_MainPanel")!.GetComponentsInChildren<Btn_PathLevel>().ToList());

    private static Vector2 Centre(GameWorld g, Component c) => g.Run(() => c.GetComponent<RectTransform>()!.ScreenRect.Center);

    /// <summary>
    /// An active star in the StarMissing colour is not counted, and neither is one on a hidden
    /// object.
    /// </summary>
    private static int StarsShown(GameWorld g, Btn_PathLevel node) =>
        g.Run(() => node.Stars.Count(s => s!.GameObject.ActiveInHierarchy && s.Color == Btn_PathLevel.StarWon));

    [Fact]
    public void A_replayed_earlier_level_pays_its_coins_and_stars_and_leaves_the_saved_level_as_it_was()
    {
        const string save = "{\"Coins\":500,\"Level\":4,\"MinLevel\":0}";
        WithSave(save, "{\"BestStars\":{\"2\":1}}", dir =>
        {
            using var g = new GameWorld(dataDir: dir);
            g.Tick();
            var nodes = PathNodes(g);
            Assert.Equal([1, 2, 3, 4, 5], nodes.Select(n => n.Level));
            Assert.Equal([0, 1, 0, 0, 0], nodes.Select(n => StarsShown(g, n)));
            // Levels up to the saved 4 can be played; 5 is shown but locked.
            Assert.Equal([true, true, true, true, false], g.Run(() => nodes.Select(n => n.GetComponent<Button>()!.Interactable).ToList()));

            // A locked level ahead does nothing, not even start the saved one.
            g.Tap(Centre(g, nodes[4]));
            g.TickSeconds(0.5f);
            Assert.Equal(EGameState.Ready, g.Gm.GameState);
            Assert.NotNull(Panel(g, "Panel_MainPanel"));

            g.Tap(Centre(g, nodes[1]));
            g.TickSeconds(0.5f);
            Assert.Equal(EGameState.Game, g.Gm.GameState);
            // The played level and the saved level part here: the replay runs level 2 while the
            // save stays at 4.
            Assert.Equal((2, 4), (g.Gm.PlayedLevel, g.Gm.Playerdata.Level));
            var hudLevel = g.Run(() => UIFrame.Instance.GetUI("Panel_GamePanel")!.GetComponentInChildren<LevelLabel>()!.GetComponent<Text>()!.Value);
            Assert.Equal("LEVEL 2", hudLevel);

            WinWith(g, 25);
            var win = Panel(g, "Panel_GameWin")!;
            // A replay offers no way onward, because going on would move the saved level.
            Assert.Null(g.Run(() => win.GetComponentInChildren<Button_Next>()));
            // 25 points left pay 100 + 250 = 350, the same rate as a first win.
            Assert.Equal(500 + 350, g.Gm.Playerdata.Coins);
            g.TickSeconds(0.6f);
            g.Tap(ButtonCentre<Button_BackToPath>(g, win));
            g.TickSeconds(0.5f);

            // Back on the path: the saved level is where it was, the coins are kept, the stars are the new best.
            Assert.Equal(EGameState.Ready, g.Gm.GameState);
            Assert.NotNull(Panel(g, "Panel_MainPanel"));
            Assert.Null(g.Gm.ReplayLevel);
            Assert.Equal("{\"Coins\":850,\"Level\":4,\"MinLevel\":0}", File.ReadAllText(Path.Combine(dir, "PlayerData.txt")));
            // Level 2 rises from the stored 1 star to 3.
            Assert.Equal([0, 3, 0, 0, 0], PathNodes(g).Select(n => StarsShown(g, n)));

            // A replay lost is left the same way: retry it or go back to the path, never on.
            g.Tap(Centre(g, PathNodes(g)[0]));
            g.TickSeconds(0.5f);
            Assert.Equal(1, g.Gm.PlayedLevel);
            BreakWall(g, g.Human);
            var lost = Panel(g, "Panel_GameLost")!;
            Assert.Null(g.Run(() => lost.GetComponentInChildren<Button_Continue>()));
            g.TickSeconds(0.6f);
            g.Tap(ButtonCentre<Button_Retry>(g, lost));
            g.Tick(2);
            // Retry restarts the replayed level 1, not the saved level 4.
            Assert.Equal((EGameState.Game, 1, 4), (g.Gm.GameState, g.Gm.PlayedLevel, g.Gm.Playerdata.Level));
            BreakWall(g, g.Human);
            lost = Panel(g, "Panel_GameLost")!;
            g.TickSeconds(0.6f);
            g.Tap(ButtonCentre<Button_BackToPath>(g, lost));
            g.TickSeconds(0.5f);
            // Two losses on the replay cost nothing and paid nothing.
            Assert.Equal((4, 850), (g.Gm.Playerdata.Level, g.Gm.Playerdata.Coins));
            Assert.Equal("{\"Coins\":850,\"Level\":4,\"MinLevel\":0}", File.ReadAllText(Path.Combine(dir, "PlayerData.txt")));

            // The saved level, lost and continued past, still moves on as ever and shows on the path without stars.
            g.Tap(ButtonCentre<Btn_StartGame>(g, Panel(g, "Panel_MainPanel")!));
            g.TickSeconds(0.5f);
            Assert.Equal(4, g.Gm.PlayedLevel);
            BreakWall(g, g.Human);
            lost = Panel(g, "Panel_GameLost")!;
            g.TickSeconds(0.6f);
            g.Tap(ButtonCentre<Button_Continue>(g, lost));
            g.Tick(2);
            // Continuing past a loss moves the save from 4 to 5 without adding coins.
            Assert.Equal("{\"Coins\":850,\"Level\":5,\"MinLevel\":0}", File.ReadAllText(Path.Combine(dir, "PlayerData.txt")));
            g.Run(() => PauseControl.InstanceOrNull!.BackToTitle());
            g.Tick();
            var after = PathNodes(g);
            // With 5 saved the row of five has moved on by one, still ending one past the saved
            // level.
            Assert.Equal([2, 3, 4, 5, 6], after.Select(n => n.Level));
            Assert.Equal([3, 0, 0, 0, 0], after.Select(n => StarsShown(g, n)));
            // Index 2 is level 4, passed without a win: its stars are visible, but all in the
            // missing colour.
            Assert.True(g.Run(() => after[2].Stars.All(s => s!.GameObject.ActiveInHierarchy && s.Color == Btn_PathLevel.StarMissing)));
            // WithSave needs a result from its delegate; nothing reads this one.
            return 0;
        });
    }
}
