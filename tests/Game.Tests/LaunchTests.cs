/*
 * Follows a piece from the waiting slot to the field: picking it up, the landing tip, the launch
 * or the return to its slot, and the refill. Tests press at the piece's centre, drag and release
 * through the scripted pointer, so the game's own input code decides the result. A release either
 * makes the piece Loose, which empties its slot and queues it for refill, or puts it back with
 * nothing queued. The tip depends on the computer's travelling pieces, which the tests place
 * themselves.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class LaunchTests
{
    [Fact]
    public void Dragging_a_waiting_piece_onto_the_grid_shows_the_grid_and_the_tip_and_letting_go_launches_it_into_the_nearest_lane()
    {
        using var g = new GameWorld();
        g.StartGame();
        var human = g.Human;
        var piece = human.All_WaitCube[1]!.GetComponent<M_Cube>()!;
        g.Press(g.PieceCentre(piece));
        // The x of 2.7 lies off the lanes, so the snap to a lane on release can be seen.
        g.DragTo(new Vector3(2.7f, 1f, -8f));
        Assert.Same(piece.GameObject, human.Choice_Cube);
        Assert.Equal(ECubeState.WaitLoose, piece.State);
        Assert.True(g.Gm.GameControl!._Gridlines!.ActiveSelf);
        // Only units flagged as needing a tip show markers, so the others are left out. The check
        // that some exist keeps the loops below from passing on an empty list.
        var tips = piece.All_BaseCube.Select(o => o!.GetComponent<M_BaseCube>()!).Where(u => u.isNeedLooseTip).ToList();
        Assert.NotEmpty(tips);
        Assert.All(tips, u => Assert.True(u._LoosePos!.ActiveSelf));
        Assert.All(tips, u => Assert.Contains(u._LoosePos!.Transform.Children, m => m.GameObject.ActiveSelf));

        g.Release();
        Assert.Equal(ECubeState.Loose, piece.State);
        Assert.False(g.Gm.GameControl._Gridlines.ActiveSelf);
        Assert.Same(human.Loose_Cubes_Point!.Transform, piece.Transform.Parent);
        // Two separate rules: the piece stands exactly on a lane, and it is the lane GetX picks
        // for the point of release.
        Assert.Contains(piece.Transform.Position.X, human.BestX);
        Assert.Equal(human.GetX(2.7f), piece.Transform.Position.X);
        Assert.Null(human.All_WaitCube[1]);
        Assert.Equal([1], human.All_PutPos);
        Assert.Null(human.Choice_Cube);
    }

    [Fact]
    public void A_launched_piece_dips_floats_up_becomes_beatable_after_a_fifth_of_a_second_and_travels()
    {
        using var g = new GameWorld();
        g.StartGame();
        var piece = g.Launch(0, new Vector3(-4f, 1f, -6f));
        var units = piece.All_BaseCube.Select(o => o!.GetComponent<M_BaseCube>()!).ToList();
        Assert.All(units, u => Assert.True(u.isUnconquere));
        var lowest = 0f;
        var t0 = g.Time;
        // The loop stops after 11 frames, about 0.183 seconds, just before the protection ends at
        // a fifth of a second. It records the lowest height, since the dip is over before the
        // later checks.
        while (g.Time - t0 < 0.18f)
        {
            g.Tick();
            lowest = MathF.Min(lowest, piece.Transform.Position.Y);
        }
        Assert.True(lowest < -1.5f, $"dipped only to {lowest}");
        Assert.All(units, u => Assert.True(u.isUnconquere));
        // Three more frames bring the time to about 0.233 seconds, past the end of the protection.
        g.TickSeconds(0.05f);
        Assert.All(units, u => Assert.False(u.isUnconquere));
        g.TickSeconds(0.4f);
        Assert.Equal(0f, piece.Transform.Position.Y, 3);
        var z = piece.Transform.Position.Z;
        g.TickSeconds(1f);
        // Once back at height 0 the piece travels 1.2 units per second, compared to one decimal.
        Assert.Equal(1.2f, piece.Transform.Position.Z - z, 1);
    }

    [Fact]
    public void The_tip_stops_at_the_enemy_piece_travelling_in_the_lane_even_while_the_piece_is_off_lane()
    {
        using var g = new GameWorld();
        g.StartGame();
        var red = g.SpawnLaunched(g.Ai, ECubeType.Block_1, 0f, 6f);
        var piece = g.Human.All_WaitCube[1]!.GetComponent<M_Cube>()!;
        g.Press(g.PieceCentre(piece));
        g.DragTo(new Vector3(0.3f, 1f, -12f));
        var tipped = GameWorld.UnitsOf(piece).Where(u => u.isNeedLooseTip).ToList();
        var blocked = 0;
        foreach (var u in tipped)
        {
            var p = u.Transform.Position;
            // Each tipped unit must be off its lane, otherwise the test would not show that the
            // tip rounds to one.
            Assert.NotEqual(p.X, g.Human.GetX(p.X));
            // The lookup accepts only an exact lane, so x is rounded first. The distance is cut to
            // whole cells: an enemy at z 5 and a unit at -9.5 give 14.5, so 14 markers.
            var free = (int)(g.Ai.GetRowLooseCubeZ(g.Ai.GetX(p.X)) - p.Z);
            Assert.Equal(free, u._LoosePos!.Transform.Children.Count(m => m.GameObject.ActiveSelf));
            if (g.Ai.GetX(p.X) == red.Transform.Position.X)
            {
                // In the enemy's lane the tip must be shorter than the run to the far limit at 9,
                // which shows that the piece really blocks it.
                Assert.True(free < (int)(9f - p.Z));
                blocked++;
            }
        }
        Assert.Equal(1, blocked);
        g.Release();
    }

    [Fact]
    public void A_computer_piece_left_without_units_at_the_wall_blocks_no_lane_for_the_tip()
    {
        // The computer never judges during this test, so only the piece below travels on its side.
        var tuning = new AiAllocation { Reaction_speed = 1000f };
        // The tuning has to be in place before the scene is built, hence the hook.
        using var g = new GameWorld(beforeBuild: w => AITestGame.UseTuning(w, tuning));
        g.StartGame();
        var red = g.SpawnLaunched(g.Ai, ECubeType.Block_1, 4f, -15f);
        // The piece starts close to the human wall and loses its units there, but the emptied
        // object stays alive and keeps its place among the launched pieces.
        Assert.True(g.TickUntil(() => !red.HasUnits, 8f));
        g.TickSeconds(0.5f);
        Assert.True(red.IsAlive());
        Assert.Same(g.Ai.Loose_Cubes_Point!.Transform, red.Transform.Parent);
        // The emptied piece is now behind the held one. If it still counted, the distance would be
        // negative and the tip would show no markers.
        Assert.True(red.Transform.Position.Z < -18f, $"the emptied piece stands at {red.Transform.Position.Z}");

        var piece = g.Human.All_WaitCube[1]!.GetComponent<M_Cube>()!;
        g.Press(g.PieceCentre(piece));
        g.DragTo(new Vector3(4f, 1f, -12f));
        var inLane = 0;
        foreach (var u in GameWorld.UnitsOf(piece).Where(u => u.isNeedLooseTip))
        {
            var p = u.Transform.Position;
            var markers = u._LoosePos!.Transform.Children;
            // The full run to 9 is expected, limited to the markers a unit has. A unit at z -10.5
            // gives 19.5, so 19 markers if there are that many.
            var free = Math.Clamp((int)(9f - p.Z), 0, markers.Count);
            Assert.True(free > 0);
            Assert.Equal(free, markers.Count(m => m.GameObject.ActiveSelf));
            if (g.Ai.GetX(p.X) == 4f) inLane++;
        }
        // Without a unit over lane 4 the test would say nothing about the emptied piece.
        Assert.True(inLane > 0, "no unit of the held piece is over the emptied piece's lane");
        g.Release();
    }

    /// <summary>
    /// The two heights lie half a unit either side of -20, which brackets the line below which a
    /// release sends the piece back.
    /// </summary>
    [Theory]
    [InlineData(-20.5f, false)]
    [InlineData(-19.5f, true)]
    public void Letting_go_below_the_send_back_line_returns_the_piece_to_its_slot(float z, bool launched)
    {
        using var g = new GameWorld();
        g.StartGame();
        var human = g.Human;
        var piece = human.All_WaitCube[2]!.GetComponent<M_Cube>()!;
        var slot = piece._WaitAreaPos;
        g.Press(g.PieceCentre(piece));
        g.DragTo(new Vector3(6f, 1f, -14f));
        // The piece is first dragged well onto the field and then back down, so that the return is
        // decided by the point of release and not by a failed pick-up.
        g.DragTo(new Vector3(6f, 1f, z), hold: 2);
        g.Release();
        if (launched)
        {
            Assert.Equal(ECubeState.Loose, piece.State);
        }
        else
        {
            Assert.Equal(ECubeState.InTheWaitArea, piece.State);
            Assert.Same(piece.GameObject, human.All_WaitCube[2]);
            Assert.Equal(slot, piece.Transform.LocalPosition);
            // A returned piece leaves its slot filled, so no refill may be queued.
            Assert.Empty(human.All_PutPos);
        }
    }

    [Fact]
    public void A_piece_let_go_over_a_friendly_travelling_piece_fails_its_landing_test_and_goes_back()
    {
        using var g = new GameWorld();
        g.StartGame();
        var first = g.Launch(0, new Vector3(0f, 1f, -8f));
        Assert.Equal(ECubeState.Loose, first.State);
        // The first piece needs time to finish its dip and rise before its position is used as the
        // target.
        g.TickSeconds(0.6f);
        var human = g.Human;
        var second = human.All_WaitCube[1]!.GetComponent<M_Cube>()!;
        var over = first.All_BaseCube[0]!.Transform.Position;
        g.Press(g.PieceCentre(second));
        // Hold the second piece right over the first one's lane and let go there.
        g.DragTo(new Vector3(over.X - (second.All_BaseCube[0]!.Transform.Position.X - second.Transform.Position.X), 1f, first.Transform.Position.Z + 1.2f), hold: 40);
        // The landing test is asked while the piece is still held, as the release will ask it.
        // This ties the return to that test and not to the send-back line.
        g.Run(() => Assert.False(second.PutCheck()));
        g.Release();
        Assert.Equal(ECubeState.InTheWaitArea, second.State);
        Assert.Same(second.GameObject, human.All_WaitCube[1]);
        Assert.Equal(second._WaitAreaPos, second.Transform.LocalPosition);
        Assert.Equal([0], human.All_PutPos);
    }

    [Fact]
    public void The_emptied_slot_counts_down_and_is_refilled_3_1_seconds_after_the_launch()
    {
        using var g = new GameWorld();
        g.StartGame();
        var human = g.Human;
        var held = human.All_WaitCube.Select(o => o!.GetComponent<M_Cube>()!.Type).ToList();
        g.Launch(1, new Vector3(0f, 1f, -8f));
        var launchedAt = g.Time;
        g.Tick();
        var widget = human.Time_Counts[1];
        Assert.True(widget.GameObject.ActiveSelf);
        Assert.True(human.WaitChoiceTip[1]!.ActiveSelf);
        var labels = new List<string>();
        // The label is sampled on each frame while the slot is empty, and five seconds cap the
        // wait if no refill comes.
        while (human.All_WaitCube[1] is null && g.Time - launchedAt < 5f)
        {
            if (widget.GameObject.ActiveSelf) labels.Add(widget.Tet_CountDown!.Value);
            g.Tick();
        }
        Assert.Equal(3.1f, g.Time - launchedAt, 1);
        Assert.Contains("2.9s", labels);
        Assert.Contains("2.0s", labels);
        Assert.Contains("0.1s", labels);
        // Distinct keeps the order of first appearance, so equality with the descending order
        // proves that the countdown never jumps back up to a new value.
        Assert.Equal(labels.Distinct(), labels.Distinct().OrderByDescending(l => float.Parse(l.TrimEnd('s'), System.Globalization.CultureInfo.InvariantCulture)));
        Assert.False(widget.GameObject.ActiveSelf);
        Assert.False(human.WaitChoiceTip[1]!.ActiveSelf);
        var refill = human.All_WaitCube[1]!.GetComponent<M_Cube>()!;
        // The new piece must differ from the two types still waiting, but it may repeat the type
        // just launched.
        Assert.DoesNotContain(refill.Type, new[] { held[0], held[2] });
        Assert.Empty(human.All_PutPos);
        Assert.Empty(human.TimeCounts);
    }

    /// <summary>
    /// Tenths are cut off, not rounded: 2.96 shows 2.9s and 2.35 shows 2.3s. The floats 2.3 and 0.7
    /// are stored slightly below their decimal value and must still show 2.3s and 0.7s. Anything
    /// under a tenth, negative times included, shows 0s without a decimal.
    /// </summary>
    [Theory]
    [InlineData(2.96f, "2.9s")]
    [InlineData(3f, "3.0s")]
    [InlineData(0.05f, "0s")]
    [InlineData(1f, "1.0s")]
    [InlineData(2.35f, "2.3s")]
    [InlineData(4f, "4.0s")]
    [InlineData(1.5f, "1.5s")]
    [InlineData(2.3f, "2.3s")]
    [InlineData(0.7f, "0.7s")]
    [InlineData(-0.05f, "0s")]
    public void Countdown_labels_show_whole_tenths(float time, string text)
    {
        // The widget stands on a bare object and no frame is run, so the label can only come from
        // the call under test.
        using var g = new GameWorld(firstFrame: false);
        var o = new SceneObject(g.World, "w");
        var widget = o.AddComponent<Images_GamePanel>();
        widget.Tet_CountDown = o.AddComponent<Text>();
        widget.SetCurCountDown(time);
        Assert.Equal(text, widget.Tet_CountDown.Value);
    }
}
