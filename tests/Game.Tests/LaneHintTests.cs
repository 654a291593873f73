/*
 * Checks when the teaching hints appear, where they stand on the screen, what takes them down, and
 * that they are not shown again once seen. Most of the control lies in Board, which stops the
 * computer player so that only pieces placed by the test can set a hint off. The tests then spawn,
 * launch or drag pieces and read Showing and Appearances from the hint's component. A later run is
 * played by building a second world on the same data directory, where the settings file carries
 * the seen flags.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class LaneHintTests
{
    /// <summary>
    /// Single throws unless the world has exactly one such component, so each lookup also checks
    /// that the hint exists and is not doubled.
    /// </summary>
    private static T Hint<T>(GameWorld g) where T : Component => g.Run(() => g.World.FindComponents<T>().Single());

    /// <summary>
    /// Reads the file on disk while the game is still running, so a flag found here was saved when
    /// the hint appeared and not at shutdown.
    /// </summary>
    private static string SettingsText(GameWorld g) => File.ReadAllText(Path.Combine(g.DataDir, GameSettings.FileName));

    /// <summary>A fresh board with the computer's own moves stopped, so only the pieces a test places are on the field.</summary>
    private static GameWorld Board(string? dataDir = null)
    {
        // With no directory given the world has one of its own, found in DataDir; pass that on to
        // play a second run with the same files. The caller disposes the world.
        var g = new GameWorld(dataDir: dataDir);
        g.StartGame();
        g.Run(() => g.Ai.Enabled = false);
        return g;
    }

    [Fact]
    public void The_blocking_hint_points_once_at_the_first_enemy_piece_to_cross_the_middle_in_a_lane_not_held()
    {
        using var g = Board();
        var hint = Hint<BlockLaneHint>(g);

        // An enemy piece crossing in a lane the player holds is already blocked: nothing to teach.
        g.SpawnLaunched(g.Human, ECubeType.Block_1, 4f, -14f);
        g.SpawnLaunched(g.Ai, ECubeType.Block_1, 4f, 2f);
        g.TickSeconds(4f);
        Assert.Equal(0, hint.Appearances);

        // Lane -8 has no piece of the player's. The enemy piece starts at Z 2.5 and moves towards
        // lower Z, so the crossing comes some time after the spawn.
        var open = g.SpawnLaunched(g.Ai, ECubeType.Block_1, -8f, 2.5f);
        Assert.True(g.TickUntil(() => hint.Showing, 5f));
        // Guards against a hint that comes too early: by the time it shows, at least one living
        // unit must be past the middle.
        Assert.True(g.Run(() => open.All_BaseCube.Any(u => u.IsAlive() && u!.Transform.Position.Z < BlockLaneHint.MiddleZ)));
        Assert.Equal(1, hint.Appearances);
        Assert.Equal("Block it: drop a piece in its lane", hint.Label!.Value);
        Assert.True(hint.Arrow!.GameObject.ActiveInHierarchy && hint.Label.GameObject.ActiveInHierarchy);
        Assert.Contains("\"BlockHintSeen\": true", SettingsText(g), StringComparison.Ordinal);
        // The arrow stands just above the piece, and the first-launch hint makes way for it.
        var piece = g.ScreenOf(g.PieceCentre(open));
        var arrow = g.Run(() => hint.Arrow.RectTransform.ScreenRect.Center);
        Assert.InRange(arrow.X - piece.X, -30f, 30f);
        // Screen Y grows upwards here, so a positive difference puts the arrow above the piece.
        Assert.InRange(arrow.Y - piece.Y, 10f, 120f);
        Assert.False(Hint<FirstLaunchHint>(g).Showing);

        g.TickSeconds(BlockLaneHint.MaxShown + 0.5f);
        Assert.False(hint.Showing);
        Assert.False(hint.Arrow.GameObject.ActiveInHierarchy);

        // Seen: later crossings in open lanes, and a later run with the same settings, show nothing.
        g.SpawnLaunched(g.Ai, ECubeType.Block_1, 8f, 2f);
        g.TickSeconds(4f);
        Assert.Equal(1, hint.Appearances);
        // Saved progress can hold the hints back by itself, as the returning player's test shows.
        // With it deleted, only the seen flag in the settings can keep the hint away.
        File.Delete(Path.Combine(g.DataDir, "PlayerData.txt"));
        using var again = Board(g.DataDir);
        again.SpawnLaunched(again.Ai, ECubeType.Block_1, -8f, 2f);
        again.TickSeconds(4f);
        Assert.Equal(0, Hint<BlockLaneHint>(again).Appearances);
    }

    [Fact]
    public void Blocking_the_lane_takes_the_blocking_hint_down()
    {
        using var g = Board();
        var hint = Hint<BlockLaneHint>(g);
        var enemy = g.SpawnLaunched(g.Ai, ECubeType.Block_1, 0f, 1.5f);
        Assert.True(g.TickUntil(() => hint.Showing, 5f));
        // Takes the X from the enemy piece, so the blocker lands in the very lane the hint points
        // at.
        g.Launch(1, new Vector3(enemy.Transform.Position.X, 1f, -8f));
        // A hint stays up for a minimum time even when its lane is blocked early, so the wait
        // allows that time and half a second more.
        Assert.True(g.TickUntil(() => !hint.Showing, BlockLaneHint.MinShown + 0.5f));
    }

    [Fact]
    public void The_tip_line_hint_shows_beside_the_held_piece_the_first_time_and_never_again()
    {
        using var g = Board();
        var hint = Hint<TipLineHint>(g);
        Assert.False(hint.Showing);
        var piece = g.Human.All_WaitCube[1]!.GetComponent<M_Cube>()!;
        g.Press(g.PieceCentre(piece));
        g.DragTo(new Vector3(0f, 1f, -8f));

        Assert.True(hint.Showing);
        Assert.Equal(1, hint.Appearances);
        Assert.Equal("The line shows how far\neach lane is free", hint.Label!.Value);
        Assert.Contains("\"TipLineHintSeen\": true", SettingsText(g), StringComparison.Ordinal);
        // Beside the lines, not over the piece, and whole on the screen.
        var rect = g.Run(() => hint.Label.RectTransform.ScreenRect);
        var held = g.ScreenOf(g.PieceCentre(piece));
        Assert.False(rect.Contains(held), $"the hint at {rect.Min}..{rect.Max} covers the held piece at {held}");
        Assert.True(rect.Min.X >= 0f && rect.Max.X <= 540f && rect.Min.Y >= 0f && rect.Max.Y <= 960f, $"the hint at {rect.Min}..{rect.Max} leaves the screen");
        // Ahead of the piece means higher on the screen, so the hint's lower edge must lie above
        // the held piece's centre.
        Assert.True(rect.Min.Y > held.Y, "the hint is not beside the lines ahead of the piece");

        g.Release();
        g.TickSeconds(TipLineHint.MinShown);
        Assert.False(hint.Showing);
        Assert.False(hint.Label.GameObject.ActiveInHierarchy);

        // The launch emptied slot 1, so the next piece comes from the first slot that still has
        // one.
        var next = g.Human.All_WaitCube.First(o => o is not null)!.GetComponent<M_Cube>()!;
        g.Press(g.PieceCentre(next));
        g.DragTo(new Vector3(-4f, 1f, -8f));
        Assert.False(hint.Showing);
        Assert.Equal(1, hint.Appearances);
        g.Release();

        File.Delete(Path.Combine(g.DataDir, "PlayerData.txt"));
        using var again = Board(g.DataDir);
        var first = again.Human.All_WaitCube[1]!.GetComponent<M_Cube>()!;
        again.Press(again.PieceCentre(first));
        again.DragTo(new Vector3(0f, 1f, -8f));
        Assert.Equal(0, Hint<TipLineHint>(again).Appearances);
    }

    [Fact]
    public void The_tip_line_hint_makes_way_for_the_reason_of_a_refused_drop()
    {
        using var g = Board();
        var hint = Hint<TipLineHint>(g);
        // The first launch shows the hint, which lingers after the drop; a second piece let go onto the first is refused.
        var first = g.Launch(0, new Vector3(0f, 1f, -8f));
        Assert.True(hint.Showing);
        g.TickSeconds(0.3f);
        var second = g.Human.All_WaitCube[1]!.GetComponent<M_Cube>()!;
        var over = first.All_BaseCube[0]!.Transform.Position;
        // A piece's first unit need not sit at the piece's own X. Subtracting this offset brings
        // the unit, not the pivot, over the first piece: with a unit 2 to the right and a target
        // at 0, the drag goes to -2.
        var offset = second.All_BaseCube[0]!.Transform.Position.X - second.Transform.Position.X;
        g.Press(g.PieceCentre(second));
        g.DragTo(new Vector3(over.X - offset, 1f, first.Transform.Position.Z + 1.2f), steps: 6, hold: 2);
        g.Release();
        g.Tick(2);
        Assert.Equal("Your own piece is in the way", g.Human.Refusal!.Reason);

        Assert.False(hint.Showing);
        Assert.False(hint.Label!.GameObject.ActiveInHierarchy);
        Assert.Equal(1, hint.Appearances);
    }

    [Fact]
    public void A_returning_player_is_not_taught_again()
    {
        // The random name gives each run a directory of its own.
        var dir = Path.Combine(Path.GetTempPath(), "lanefall-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Progress from earlier play, with no settings file beside it, so no seen flag can be
            // what keeps the hints away.
            File.WriteAllText(Path.Combine(dir, "PlayerData.txt"), "{\"Coins\":1000,\"Level\":3,\"MinLevel\":0}");
            using var g = Board(dir);
            // The same open-lane crossing that brings the blocking hint up for a new player.
            g.SpawnLaunched(g.Ai, ECubeType.Block_1, -8f, 2f);
            var piece = g.Human.All_WaitCube[1]!.GetComponent<M_Cube>()!;
            g.Press(g.PieceCentre(piece));
            g.DragTo(new Vector3(0f, 1f, -8f), hold: 200);
            Assert.Equal((0, 0), (Hint<BlockLaneHint>(g).Appearances, Hint<TipLineHint>(g).Appearances));
        }
        finally
        {
            // The world is declared inside the try block, so it is disposed before its directory
            // is deleted here.
            Directory.Delete(dir, recursive: true);
        }
    }
}
