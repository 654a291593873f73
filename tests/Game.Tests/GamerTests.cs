/*
 * Tests the two players' own state: the lane lookup that feeds the landing tip, the three waiting
 * slots with their refill timers, and what becomes of the pieces when a board is cleared or a wall
 * falls. Several tests change the board while the pointer still holds a piece, because a held
 * piece belongs to a slot and to the pointer at once. Those tests release the pointer only after
 * their checks.
 */
using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class GamerTests
{
    [Fact]
    public void The_tip_distance_asks_for_the_nearest_launched_piece_exactly_on_a_lane()
    {
        using var g = new GameWorld();
        var ai = g.Ai;
        // With no piece in the lane the lookup gives 9, the far limit for the tip.
        Assert.Equal(9f, ai.GetRowLooseCubeZ(4f));
        var a = g.SpawnLaunched(ai, ECubeType.Block_1, 4f, 12f);
        var b = g.SpawnLaunched(ai, ECubeType.Block_1, 4f, 7f);
        _ = a;
        // Of the pieces at z 12 and 7, the one at 7 wins. The x must match the lane exactly, so
        // 4.5 finds neither and gives 9 again.
        Assert.Equal(b.Transform.Position.Z, ai.GetRowLooseCubeZ(4f));
        Assert.Equal(9f, ai.GetRowLooseCubeZ(4.5f));
    }

    [Fact]
    public void Clearing_a_board_while_holding_a_piece_returns_it_then_recycles_it_with_the_others()
    {
        using var g = new GameWorld();
        g.StartGame();
        var human = g.Human;
        var pool = g.Run(() => CubePool.Instance);
        // The list is copied because the launch below empties slot 0, and the pieces are still
        // needed for the checks.
        var pieces = human.All_WaitCube.ToList();
        g.Launch(0, new Vector3(-6f, 1f, -8f));
        g.Press(g.PieceCentre(pieces[1]!.GetComponent<M_Cube>()!));
        g.DragTo(new Vector3(0f, 1f, -10f));
        Assert.Same(pieces[1], human.Choice_Cube);
        g.Run(() => human.GameEnd());
        Assert.Empty(human.All_WaitCube);
        Assert.Empty(human.All_PutPos);
        Assert.Empty(human.TimeCounts);
        Assert.Empty(human.BestX);
        Assert.Null(human.Choice_Cube);
        // The held piece must reach the pool exactly once. Recycled both as held and as waiting,
        // it could be handed out twice.
        Assert.Equal(1, pool.Ingredients.Count(o => o == pieces[1]));
        Assert.Contains(pieces[2], pool.Ingredients);
        // The launched piece has left the hand, so it is destroyed rather than pooled.
        Assert.True(pieces[0]!.IsDestroyPending);
        g.Release();
    }

    [Fact]
    public void A_new_board_laid_while_a_slot_counts_down_hides_its_widget_and_its_marker()
    {
        using var g = new GameWorld();
        g.StartGame();
        var human = g.Human;
        g.Launch(1, new Vector3(0f, 1f, -8f));
        g.Tick();
        // These two checks prove that the countdown is running when the new board is laid. Without
        // them the test could pass on a slot that was never empty.
        Assert.True(human.Time_Counts[1].GameObject.ActiveSelf);
        Assert.True(human.WaitChoiceTip[1]!.ActiveSelf);
        g.Run(() => g.Gm.NextLevel(default));
        g.TickSeconds(4f);
        Assert.All(human.Time_Counts, w => Assert.False(w.GameObject.ActiveSelf));
        Assert.All(human.WaitChoiceTip, t => Assert.False(t!.ActiveSelf));
    }

    [Fact]
    public void Two_launches_in_turn_are_refilled_each_3_1_seconds_after_its_own()
    {
        using var g = new GameWorld();
        g.StartGame();
        var human = g.Human;
        g.Launch(0, new Vector3(-6f, 1f, -8f));
        var first = g.Time;
        g.TickSeconds(0.5f);
        // The second launch ends about 1.07 seconds after the first: 30 frames of waiting plus the
        // 34 frames a scripted launch takes. Slot 2 is therefore still empty when slot 0 is
        // refilled.
        g.Launch(2, new Vector3(6f, 1f, -8f));
        var second = g.Time;
        Assert.Equal([0, 2], human.All_PutPos);
        Assert.True(g.TickUntil(() => human.All_WaitCube[0] is not null, 4f));
        Assert.Equal(3.1f, g.Time - first, 1);
        Assert.Null(human.All_WaitCube[2]);
        Assert.True(g.TickUntil(() => human.All_WaitCube[2] is not null, 4f));
        Assert.Equal(3.1f, g.Time - second, 1);
        Assert.Equal(3, human.All_WaitCube.Select(o => o!.GetComponent<M_Cube>()!.Type).Distinct().Count());
    }

    [Fact]
    public void When_the_wall_falls_while_a_piece_is_held_it_goes_back_first_and_takes_part_in_the_loss()
    {
        using var g = new GameWorld();
        g.StartGame();
        var human = g.Human;
        var held = human.All_WaitCube[1]!.GetComponent<M_Cube>()!;
        g.Press(g.PieceCentre(held));
        g.DragTo(new Vector3(0f, 1f, -10f));
        Assert.Same(held.GameObject, human.Choice_Cube);
        var wall = human.Wall!.GetComponent<M_Wall>()!;
        // One hit of 30 points fells the wall while the piece is in the air. It has to return to
        // its slot before the loss is applied, or it would escape the freeze.
        g.Run(() => wall.BeAttack(30, wall.Transform.Position));
        g.Tick();
        Assert.Null(human.Choice_Cube);
        Assert.Equal(held._WaitAreaPos, held.Transform.LocalPosition);
        Assert.False(held.isCouldMove);
        Assert.All(GameWorld.UnitsOf(held), u => Assert.True(u.isDead));
        Assert.NotNull(g.Run(() => UIFrame.Instance.GetUI("Panel_GameLost")));
        g.Release();
    }

    [Fact]
    public void When_both_walls_fall_in_one_frame_only_one_outcome_is_decided()
    {
        using var g = new GameWorld();
        g.StartGame();
        g.Run(() =>
        {
            // Both walls are set to zero between two frames, so the game finds both fallen in the
            // same tick.
            g.Human.Wall!.GetComponent<M_Wall>()!.CurHP = 0;
            g.Ai.Wall!.GetComponent<M_Wall>()!.CurHP = 0;
        });
        g.Tick(3);
        var win = g.Run(() => UIFrame.Instance.GetUI("Panel_GameWin"));
        var lost = g.Run(() => UIFrame.Instance.GetUI("Panel_GameLost"));
        // The exclusive or demands exactly one panel and leaves open which side wins.
        Assert.True(win is null ^ lost is null);
        Assert.Equal(EGameState.Ready, g.Gm.GameState);
    }
}
