/*
 * Drives a player's waiting pieces through dealing, dragging, sideways steps and release, and
 * checks where they end up. Calls that touch the game go through g.Run, while Tick and TickSeconds
 * advance the frames in which slides and step delays play out. Each test builds its own GameWorld,
 * and a piece must be chosen before it can be dragged or stepped.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class WaitAreaTests
{
    [Fact]
    public void Dealt_pieces_slide_into_slots_centred_on_the_wait_anchor()
    {
        using var g = new GameWorld(firstFrame: false);
        var control = g.Run(() => g.Gm.GameControl!);
        // The first frame lays the board; replay its deals one at a time on a fresh player.
        g.Tick();
        var human = g.Human;
        g.Run(() => { human.GameStart(control.Human_Game_Data); return 0; });
        var s = control.Game_Allocation.SpaceIn_WaitArea;
        // With n pieces, slot i sits at (i - (n - 1) / 2) * s, so every deal moves the earlier
        // pieces as well: the first goes from 0 to -s/2 to -s.
        float[][] expected = [[0f], [-s / 2f, s / 2f], [-s, 0f, s]];
        for (var n = 1; n <= 3; n++)
        {
            g.Run(() => { control.SetGamerChoiceCube(human); return 0; });
            // The slide takes time; half a second lets it finish, since the positions are then
            // compared exactly.
            g.TickSeconds(0.5f);
            Assert.Equal(expected[n - 1], human.All_WaitCube.Select(o => o!.Transform.LocalPosition.X));
        }
        Assert.All(human.All_WaitCube, o => Assert.Equal(0f, o!.Transform.LocalPosition.Z));
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 1f)]
    [InlineData(-40f, -10f, -15f, -10f)]
    [InlineData(40f, -30f, 15f, -30f)]
    public void Dragging_moves_the_held_piece_towards_the_clamped_ground_point(float x, float z, float tx, float tz)
    {
        using var g = new GameWorld();
        var human = g.Human;
        var cube = human.All_WaitCube[1]!;
        g.Run(() => { human.ChoiceCube(cube); return 0; });
        var before = cube.Transform.Position;
        g.Run(() => { human.ChoiceCubePos_Update(new Vector3(x, 0f, z)); return 0; });
        // Only x is clamped, to the range -15 to 15, while z passes through and the height is 3
        // although the ground point has 0. An x of -40 therefore aims at -15.
        var target = new Vector3(tx, 3f, tz);
        // One update covers 30% of the remaining way, so the piece approaches the target without
        // reaching it in one call.
        Assert.Equal(before + (target - before) * 0.3f, cube.Transform.Position);
    }

    [Fact]
    public void Sideways_steps_happen_every_second_frame_and_stop_at_the_outermost_lane()
    {
        using var g = new GameWorld();
        g.Gm.GameState = EGameState.Game;
        var ai = g.Ai;
        var cube = ai.All_WaitCube[0]!;
        g.Run(() => { ai.ChoiceCube(cube); ai.PutCube(cube); return 0; });
        Assert.Equal(ECubeState.WaitLoose, cube.GetComponent<M_Cube>()!.State);
        var start = cube.Transform.LocalPosition.X;
        var xs = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            // One 0.016 s frame is too short for a step and two are enough, so x changes on every
            // second call by 2. Forty frames leave time to reach the lane at 10 and be held there.
            g.World.Tick(0.016f);
            g.Run(() => { ai.ChoiceCubeRightMove(); return 0; });
            xs.Add(cube.Transform.LocalPosition.X);
        }
        Assert.Equal(start, xs[0]);
        Assert.Equal(start + 2f, xs[1]);
        Assert.Equal(start + 2f, xs[2]);
        Assert.Equal(start + 4f, xs[3]);
        Assert.Equal(10f, xs[^1]);
        // At the bound time piles up, so the first step back happens at once.
        g.World.Tick(0.016f);
        g.Run(() => { ai.ChoiceCubeLeftMove(); return 0; });
        Assert.Equal(8f, cube.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_piece_chosen_on_the_wait_line_and_not_moved_is_let_go_at_the_end_of_the_frame()
    {
        using var g = new GameWorld();
        g.Gm.GameState = EGameState.Game;
        var ai = g.Ai;
        var cube = ai.All_WaitCube[2]!;
        g.Run(() =>
        {
            ai.ChoiceCube(cube);
            Assert.Equal(ECubeState.WaitLoose, cube.GetComponent<M_Cube>()!.State);
            // No move comes between the choice and this update, so the piece returns to the wait
            // area and the choice is cleared within the same frame.
            ai.GameUpdate();
            return 0;
        });
        Assert.Equal(ECubeState.InTheWaitArea, cube.GetComponent<M_Cube>()!.State);
        Assert.Null(ai.Choice_Cube);
    }
}
