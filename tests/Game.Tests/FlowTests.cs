/*
 * Takes the game from panel to panel with pointer input and checks state, coins, the save file and
 * what stays in the scene. FlowTests plays to a win or a loss, moves on a level, and repeats
 * boards to see whether objects pile up. ProgressTests covers loading the save file and choosing
 * level assets. GameWorld's data directory carries progress between worlds, so a second world
 * opened on the same directory stands for a restart of the game.
 */
using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class FlowTests
{
    /// <summary>
    /// Null means no panel is open under that name. A closed panel may still be in the scene, so
    /// the tests check IsAlive on the object separately.
    /// </summary>
    private static SceneObject? Panel(GameWorld g, string name) => g.Run(() => UIFrame.Instance.GetUI(name));

    /// <summary>
    /// The rectangle is read at the moment of the call, so a button that is still growing or moving
    /// needs its frames first.
    /// </summary>
    private static Vector2 ButtonCentre<T>(GameWorld g, SceneObject panel) where T : Component =>
        g.Run(() => panel.GetComponentInChildren<T>()!.GetComponent<RectTransform>()!.ScreenRect.Center);

    [Fact]
    public void A_whole_game_from_the_main_panel_to_the_win_panel_and_on_to_level_2_by_pointer_alone()
    {
        using var g = new GameWorld(seed: 11);
        Assert.NotNull(Panel(g, "Panel_MainPanel"));
        Assert.Contains("Save file not found", g.World.Log.Lines);

        // A tap on the start button.
        var main = Panel(g, "Panel_MainPanel")!;
        var start = ButtonCentre<Btn_StartGame>(g, main);
        g.Tap(start);
        g.TickSeconds(0.5f);
        Assert.Equal(EGameState.Game, g.Gm.GameState);
        Assert.Null(Panel(g, "Panel_MainPanel"));
        Assert.False(main.IsAlive(), "the main panel stayed in the scene after its exit");
        Assert.NotNull(Panel(g, "Panel_GamePanel"));

        var wall = g.Ai.Wall!.GetComponent<M_Wall>()!;
        // Launches cycle through these x positions in order, -8, 0, 8, -4, 4 and round again,
        // whichever slot supplied the piece.
        float[] lanes = [-8f, 0f, 8f, -4f, 4f];
        var next = 0;
        var launches = 0;
        // The limit of 150 s of game time makes a game that can't be won fail with a message
        // instead of looping for ever. Each Launch takes 34 frames itself: one to press, 32 to
        // drag and hold, one to release.
        while (!wall.isLost && g.Time < 150f)
        {
            for (var slot = 0; slot < 3 && !wall.isLost; slot++)
            {
                if (g.Human.All_WaitCube[slot] is not { } cube) continue;
                var piece = cube.GetComponent<M_Cube>()!;
                g.Launch(slot, new Vector3(lanes[next++ % lanes.Length], 1f, -3f));
                // Counts only pieces that really left the hand; the number serves the failure
                // message.
                if (piece.State == ECubeState.Loose) launches++;
            }
            g.TickSeconds(0.5f);
        }
        Assert.True(wall.isLost, $"wall at {wall.CurHP} after {launches} launches");
        g.Tick(2);
        Assert.Equal(EGameState.Ready, g.Gm.GameState);
        var win = Panel(g, "Panel_GameWin");
        Assert.NotNull(win);
        Assert.Null(Panel(g, "Panel_GameLost"));

        // The win paid 100 coins and 10 for each hit point left on the own wall.
        var coins = 1000 + 100 + 10 * g.Human.Wall!.GetComponent<M_Wall>()!.CurHP;
        Assert.Equal(coins, g.Gm.Playerdata.Coins);

        // The next button grows in, then a tap on it lays level 2 and saves.
        g.TickSeconds(0.6f);
        g.Tap(ButtonCentre<Button_Next>(g, win!));
        g.Tick(2);
        Assert.Equal(2, g.Gm.Playerdata.Level);
        Assert.Equal(EGameState.Game, g.Gm.GameState);
        Assert.Equal(30, g.Ai.Wall!.GetComponent<M_Wall>()!.CurHP);
        Assert.Equal(3, g.Human.All_WaitCube.Count(o => o is not null));
        // Children already marked for destruction can still be attached, so they don't count as
        // left over.
        Assert.DoesNotContain(g.Human.Loose_Cubes_Point!.Transform.Children, c => !c.GameObject.IsDestroyPending);
        var saved = File.ReadAllText(Path.Combine(g.DataDir, "PlayerData.txt"));
        Assert.Equal($"{{\"Coins\":{coins},\"Level\":2,\"MinLevel\":0}}", saved);
        g.TickSeconds(0.3f);
        Assert.Null(Panel(g, "Panel_GameWin"));
        Assert.False(win.IsAlive(), "the win panel stayed in the scene after its exit");

        // Closing and starting the game again keeps level 2.
        using var again = new GameWorld(dataDir: g.DataDir);
        Assert.Equal(2, again.Gm.Playerdata.Level);
    }

    [Fact]
    public void A_fallen_human_wall_opens_the_loss_panel_and_continue_still_moves_on_a_level()
    {
        using var g = new GameWorld();
        g.StartGame();
        var wall = g.Human.Wall!.GetComponent<M_Wall>()!;
        // Taken before the wall falls, so the checks below look at the pieces that were in hand at
        // that moment.
        var waiting = g.Human.All_WaitCube.Select(o => o!.GetComponent<M_Cube>()!).ToList();
        var red = g.SpawnLaunched(g.Ai, ECubeType.Block_2, 0f, 10f);
        // All thirty hits land between two frames, so the single Tick after them has to settle the
        // outcome.
        g.Run(() => { for (var i = 0; i < 30; i++) wall.BeAttack(1, wall.Transform.Position); });
        g.Tick();
        Assert.Equal(EGameState.Ready, g.Gm.GameState);
        var lost = Panel(g, "Panel_GameLost");
        Assert.NotNull(lost);
        Assert.All(waiting, p => Assert.False(p.isCouldMove));
        Assert.All(waiting.SelectMany(GameWorld.UnitsOf), u => Assert.True(u.isDead));
        Assert.False(red.isCouldMove);
        // A fallen wall after the outcome decides nothing more.
        g.Run(() => g.Ai.Wall!.GetComponent<M_Wall>()!.CurHP = 0);
        g.TickSeconds(1f);
        Assert.Null(Panel(g, "Panel_GameWin"));

        g.Tap(ButtonCentre<Button_Continue>(g, lost!));
        g.Tick(2);
        // A loss moves on to level 2 just as a win does.
        Assert.Equal(2, g.Gm.Playerdata.Level);
        Assert.Equal(EGameState.Game, g.Gm.GameState);
        g.TickSeconds(0.3f);
        Assert.False(lost.IsAlive(), "the loss panel stayed in the scene after its exit");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_instant_click_on_the_start_button_or_anywhere_on_the_main_panel_starts_the_game(bool onButton)
    {
        using var g = new GameWorld();
        // The second case presses a point away from the button, the same one StartGame uses.
        var at = onButton ? ButtonCentre<Btn_StartGame>(g, Panel(g, "Panel_MainPanel")!) : new Vector2(40f, 900f);

        g.InstantClick(at);
        g.TickSeconds(0.5f);

        Assert.Equal(EGameState.Game, g.Gm.GameState);
        Assert.Null(Panel(g, "Panel_MainPanel"));
        Assert.NotNull(Panel(g, "Panel_GamePanel"));
    }

    [Fact]
    public void Pressing_the_screen_on_the_main_panel_starts_the_game_once()
    {
        using var g = new GameWorld();
        g.Tap(new Vector2(300f, 800f));
        Assert.Null(Panel(g, "Panel_MainPanel"));
        // The same spot is tapped again once the panel has gone; the game panel must still be on
        // top and Time_Counts still hold three.
        g.Tap(new Vector2(300f, 800f));
        g.TickSeconds(0.5f);
        Assert.Equal(EGameState.Game, g.Gm.GameState);
        var stack = g.Run(() => UIFrame.Instance.GetTopUI());
        Assert.StartsWith("Panel_GamePanel", stack!.Name, StringComparison.Ordinal);
        Assert.Equal(3, g.Run(() => g.Human.Time_Counts.Length));
    }

    [Fact]
    public void Ten_boards_in_a_row_leave_no_objects_behind()
    {
        using var g = new GameWorld();
        g.StartGame();
        var pool = g.Run(() => CubePool.Instance);
        // The dealt shapes differ from board to board, so the pieces in hand and the spares are taken out.
        var hand = new[] { g.Human, (CGamer)g.Ai };
        // The computer launches on its own clock, so its pieces in flight are taken out too.
        IEnumerable<SceneObject> Held() => pool.Ingredients.Concat(hand.SelectMany(p => p.All_WaitCube).OfType<SceneObject>())
            .Concat(g.Ai.Loose_Cubes_Point!.Transform.Children.Select(c => c.GameObject));
        // Whole trees are subtracted, because a held piece brings its units and their parts into
        // the live count.
        int Live() => g.World.LiveObjectCount - Held().Sum(CountTree);
        int Colliders() => g.World.Physics.ColliderCount - Held().Sum(o => o.GetComponentsInChildren<BoxCollider>(includeInactive: true).Count);
        var counts = new List<(int Live, int Colliders)>();
        for (var board = 0; board < 10; board++)
        {
            // Something of everything: a launch, a fight, strikes on both walls with their labels and effects.
            g.Launch(board % 3, new Vector3(-4f + 4f * (board % 3), 1f, -6f));
            g.SpawnLaunched(g.Ai, ECubeType.Block_4, -4f + 4f * (board % 3), 0f);
            g.Run(() => g.Human.Wall!.GetComponent<M_Wall>()!.BeAttack(1, Vector3.Zero));
            g.TickSeconds(3f);
            g.Run(() => EventSystem.Instance.AddEvent(new Evevt(EventType.NextLevel, "NextLevel")));
            // Gives the old board's effects and labels time to go before the count.
            g.TickSeconds(4f);
            counts.Add((Live(), Colliders()));
        }
        // Compared with the first board rather than an untouched scene, so things made once and
        // then kept don't count as growth.
        Assert.All(counts, c => Assert.Equal(counts[0], c));
    }

    /// <summary>
    /// Counts the object and all its descendants: one with two children, one of which has a child,
    /// gives 4.
    /// </summary>
    private static int CountTree(SceneObject o) => 1 + o.Transform.Children.Sum(c => CountTree(c.GameObject));
}

public sealed class ProgressTests
{
    /// <summary>
    /// The last row has valid JSON with one value of the wrong type, and both fields are expected
    /// to keep their defaults.
    /// </summary>
    [Theory]
    [InlineData("{\"Coins\":55,\"Level\":7,\"MinLevel\":0}", 55, 7)]
    [InlineData("", 1000, 1)]
    [InlineData("not json", 1000, 1)]
    [InlineData("[1,2]", 1000, 1)]
    [InlineData("{\"Level\":\"seven\"}", 1000, 1)]
    public void The_save_file_is_loaded_at_start_and_a_damaged_one_keeps_the_defaults(string content, int coins, int level)
    {
        // GameWorld doesn't delete a directory it is given, so the test removes it in the finally
        // block, after g is disposed.
        var dir = Path.Combine(Path.GetTempPath(), "lanefall-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "PlayerData.txt"), content);
            using var g = new GameWorld(dataDir: dir);
            Assert.Equal((coins, level), (g.Gm.Playerdata.Coins, g.Gm.Playerdata.Level));
            Assert.Equal(3, g.Human.All_WaitCube.Count);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// With five levels, 7 leaves remainder 2 and gives asset 2. Where the remainder is 0, as for
    /// 5, 10 and 0, asset 1 is expected.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 1)]
    [InlineData(4, 5, 4)]
    [InlineData(5, 5, 1)]
    [InlineData(6, 5, 1)]
    [InlineData(7, 5, 2)]
    [InlineData(10, 5, 1)]
    [InlineData(0, 5, 1)]
    [InlineData(3, 1, 1)]
    public void The_level_asset_wraps_round_the_number_of_levels(int level, int levelNum, int asset) =>
        Assert.Equal(asset, GameManager.LevelAssetNumber(level, levelNum));

    [Fact]
    public void Every_level_asset_loads()
    {
        using var g = new GameWorld();
        // Assets are numbered from 1 up to and including LevelNum; a missing one fails on the null
        // it yields.
        for (var n = 1; n <= g.Gm.LevelNum; n++)
            Assert.Equal(3, g.World.Resources.LoadAsset<LevelData>(LevelData.PathHead + n)!.HandNum);
    }
}
