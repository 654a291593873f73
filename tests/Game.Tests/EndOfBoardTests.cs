/*
 * Plays boards to their end and checks what follows: the outcome panels, the frozen field behind
 * them, the held piece, retry and the save file. Most tests start a game, use BreakWall to bring
 * down one side's wall and then read the panel through Panel. Input goes in as presses, drags and
 * taps at screen positions, so the tests also cover what a panel lets through. The last test
 * checks that two keyboard shortcuts work only in developer mode.
 */
using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class EndOfBoardTests
{
    /// <summary>
    /// Null means that no such panel is open, which the retry test relies on to see that the loss
    /// panel has closed.
    /// </summary>
    private static SceneObject? Panel(GameWorld g, string name) => g.Run(() => UIFrame.Instance.GetUI(name));

    /// <summary>
    /// Takes the first T under the panel and its rectangle at this moment, so a button that is
    /// still growing or moving should be left to settle first.
    /// </summary>
    private static Vector2 ButtonCentre<T>(GameWorld g, SceneObject panel) where T : Component =>
        g.Run(() => panel.GetComponentInChildren<T>()!.GetComponent<RectTransform>()!.ScreenRect.Center);

    /// <summary>
    /// The owner is the side that loses. A full wall has 30 points, so thirty hits of 1 empty it;
    /// they all land between two ticks, and the tick afterwards lets the world react.
    /// </summary>
    private static void BreakWall(GameWorld g, CGamer owner)
    {
        var wall = owner.Wall!.GetComponent<M_Wall>()!;
        g.Run(() => { for (var i = 0; i < 30; i++) wall.BeAttack(1, wall.Transform.Position); });
        g.Tick();
    }

    [Fact]
    public void Under_the_loss_panel_a_drag_onto_the_field_launches_nothing_and_the_countdowns_hold_still()
    {
        using var g = new GameWorld();
        g.StartGame();
        g.Launch(0, new Vector3(-4f, 1f, -6f));
        g.TickSeconds(0.5f);
        BreakWall(g, g.Human);
        Assert.NotNull(Panel(g, "Panel_GameLost"));

        // ToList takes a snapshot. Left as a lazy query, it would be evaluated again at the final
        // comparison and match itself whatever the countdowns had done.
        var counted = g.Human.TimeCounts.Select(t => t.CurTime).ToList();
        var flying = g.Human.Loose_Cubes_Point!.Transform.Children.Count;
        var waiting = g.Human.All_WaitCube[1]!.GetComponent<M_Cube>()!;
        // The same gesture would launch a piece during play; here the piece must stay in its slot
        // and the launch count must stay at the 1 from before the loss.
        g.Press(g.PieceCentre(waiting));
        g.DragTo(new Vector3(0f, 1f, -6f));
        g.Release();

        Assert.Equal(ECubeState.InTheWaitArea, waiting.State);
        Assert.Same(waiting.GameObject, g.Human.All_WaitCube[1]);
        Assert.Null(g.Human.Choice_Cube);
        Assert.Equal(1, g.Human.BoardLaunches);
        Assert.Equal(flying, g.Human.Loose_Cubes_Point.Transform.Children.Count);
        Assert.Equal(counted, g.Human.TimeCounts.Select(t => t.CurTime));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_whose_wall_falls_while_it_holds_a_piece_sends_the_piece_back_to_its_slot(bool computer)
    {
        using var g = new GameWorld();
        g.StartGame();
        CGamer owner = computer ? g.Ai : g.Human;
        var held = g.Run(() =>
        {
            // The computer may already have picked a piece by itself after the start; that one is
            // then used, as a second choice would disturb it.
            if (owner.Choice_Cube.IsAlive()) return owner.Choice_Cube;
            var piece = owner.All_WaitCube.First(o => o.IsAlive())!;
            owner.ChoiceCube(piece);
            // The computer holds its piece at the launch line.
            if (computer) owner.PutCube(piece);
            return piece;
        });
        // A held piece keeps its place in All_WaitCube, so its slot can be looked up while it is
        // held and compared after its return.
        var slot = owner.All_WaitCube.IndexOf(held);
        Assert.Equal(ECubeState.WaitLoose, held.GetComponent<M_Cube>()!.State);

        // Sets the points and calls the check directly, with no tick, so the piece must be back as
        // soon as the check returns.
        owner.Wall!.GetComponent<M_Wall>()!.CurHP = 0;
        g.Run(() => owner.Win_Lost_Check());

        Assert.Null(owner.Choice_Cube);
        Assert.Equal(ECubeState.InTheWaitArea, held.GetComponent<M_Cube>()!.State);
        Assert.Same(held, owner.All_WaitCube[slot]);
        Assert.Equal(EGameState.Ready, g.Gm.GameState);
    }

    [Fact]
    public void Retry_lays_the_same_level_again_and_the_save_keeps_its_level()
    {
        // A fresh folder per run keeps this save apart from other tests. The world is declared
        // inside the try, so it is disposed before the finally block deletes the folder.
        var dir = Path.Combine(Path.GetTempPath(), "lanefall-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var save = Path.Combine(dir, "PlayerData.txt");
        const string saved = "{\"Coins\":1000,\"Level\":3,\"MinLevel\":0}";
        File.WriteAllText(save, saved);
        try
        {
            using var g = new GameWorld(dataDir: dir);
            g.StartGame();
            g.Launch(2, new Vector3(4f, 1f, -6f));
            g.TickSeconds(1f);
            BreakWall(g, g.Human);
            var lost = Panel(g, "Panel_GameLost")!;
            var summary = g.Run(() => lost.GetComponent<Panel_GameLost>()!.Txt_Summary!.Value);
            // The commas end the numbers: without one, "you 1" would also match 12 launches. The
            // time is matched only up to "0:0", which accepts anything under ten seconds.
            Assert.Contains("you 1,", summary, StringComparison.Ordinal);
            Assert.Contains("yours 0,", summary, StringComparison.Ordinal);
            Assert.Contains("Time played  0:0", summary, StringComparison.Ordinal);

            // Both buttons grow in; the retry button is the one tapped.
            g.TickSeconds(0.6f);
            // Full scale on the other button shows that the growing has finished, so the tap
            // position read next is the final one.
            Assert.Equal(Vector3.One, g.Run(() => lost.GetComponentInChildren<Button_Continue>()!.Transform.LocalScale));
            g.Tap(ButtonCentre<Button_Retry>(g, lost));
            g.Tick(2);

            Assert.Equal(EGameState.Game, g.Gm.GameState);
            Assert.Equal(3, g.Gm.Playerdata.Level);
            Assert.Equal(30, g.Human.Wall!.GetComponent<M_Wall>()!.CurHP);
            Assert.Equal(3, g.Human.All_WaitCube.Count(o => o is not null));
            Assert.Equal(0, g.Human.BoardLaunches);
            // Compares the whole text, so even a rewrite that kept the level but changed the coins
            // or the layout would fail.
            Assert.Equal(saved, File.ReadAllText(save));
            g.TickSeconds(0.3f);
            Assert.Null(Panel(g, "Panel_GameLost"));

            // The retried board is played like any other.
            var piece = g.Launch(1, new Vector3(0f, 1f, -6f));
            Assert.Equal(ECubeState.Loose, piece.State);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_outcome_card_ends_a_short_margin_under_its_last_button(bool won)
    {
        using var g = new GameWorld();
        g.StartGame();
        BreakWall(g, won ? g.Ai : g.Human);
        g.TickSeconds(3f);
        var panel = Panel(g, won ? "Panel_GameWin" : "Panel_GameLost")!;
        var (card, lowest) = g.Run(() =>
        {
            var rects = panel.GetComponentsInChildren<RectTransform>();
            return (rects.Single(r => r.GameObject.Name == "Card").ScreenRect,
                rects.Where(r => r.GetComponent<Button>() is not null).Min(r => r.ScreenRect.Min.Y));
        });
        // Screen Y grows upwards, so the smallest Min.Y belongs to the lowest button, and the
        // difference is the strip of card beneath it, in pixels.
        Assert.InRange(lowest - card.Min.Y, 20f, 50f);
    }

    [Fact]
    public void The_win_panel_sums_up_the_board()
    {
        using var g = new GameWorld();
        g.StartGame();
        g.Launch(0, new Vector3(-4f, 1f, -6f));
        g.TickSeconds(1f);
        BreakWall(g, g.Ai);
        var win = Panel(g, "Panel_GameWin")!;
        var summary = g.Run(() => win.GetComponent<Panel_GameWin>()!.Txt_Summary!.Value);
        Assert.Contains("you 1,", summary, StringComparison.Ordinal);
        Assert.Contains("yours 30, enemy 0", summary, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_keys_act_only_in_developer_mode(bool dev)
    {
        // The mode is set before the world is built, so anything that reads it during building
        // sees the right value.
        using var g = new GameWorld(beforeBuild: w => w.Application.DeveloperMode = dev);
        // Moving to the next level writes the save file, which gives the B key something to
        // delete.
        g.Run(() => EventSystem.Instance.AddEvent(new Evevt(EventType.NextLevel, "NextLevel")));
        g.Tick();
        var file = Path.Combine(g.DataDir, "PlayerData.txt");
        Assert.True(File.Exists(file));
        g.World.Input.PressKey(Key.B);
        g.Tick();
        Assert.Equal(!dev, File.Exists(file));
        // Deleting the file leaves the level in memory at 2 in either mode.
        Assert.Equal(2, g.Gm.Playerdata.Level);

        // Counts only pieces that are direct children of the player's own object, evaluated afresh
        // at each call, so the W key must add exactly one there.
        int Spawned() => g.Human.Transform.Children.Count(c => c.GameObject.GetComponent<M_Cube>() is not null);
        var before = Spawned();
        g.World.Input.PressKey(Key.W);
        g.Tick();
        Assert.Equal(dev ? before + 1 : before, Spawned());
    }
}
