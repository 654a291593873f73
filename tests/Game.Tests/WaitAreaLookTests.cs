/*
 * Watches the wait area tick by tick while pieces are launched and dealt again, because faults of
 * look may last only a few frames. One test compares the ground bounds of each waiting tile with
 * those of the yard, and the other collects what the countdown reads from launch to refill. Both
 * gather their findings during the run and judge them at the end.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>What the player sees of the wait area: pieces inside it, and countdowns that never read "0s".</summary>
public sealed class WaitAreaLookTests
{
    /// <summary>
    /// Gives the box, along the world's axes, around a mesh taken to be a cube of side 1 centred on
    /// its origin. All eight corners are transformed, so a turned or scaled tile is still covered.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Bounds(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose the side in x, y and z: 5, binary 101, gives (0.5,
            // -0.5, 0.5).
            var p = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void Every_waiting_piece_stays_inside_the_wait_area_while_it_is_dealt_and_slides_to_its_slot(int seed)
    {
        using var g = new GameWorld(seed: seed);
        g.StartGame();
        var yard = Bounds(g.World.Find("HumanYard")!.GetComponent<MeshRenderer>()!);
        var outside = new List<string>();
        // Launch from every slot in turn, so that each slot is dealt again and again, every shape in time.
        for (var round = 0; round < 12; round++)
        {
            // Rounds go through slots 0, 1 and 2 and aim at x = -8, 0 and 8, so each slot is
            // launched from four times in the twelve rounds.
            g.Launch(round % 3, new Vector3(-8f + 8f * (round % 3), 1f, -10f));
            for (var f = 0; f < 240; f++)
            {
                g.Tick();
                foreach (var slot in g.Human.All_WaitCube)
                {
                    // Skips a slot that is empty and a piece that has left the waiting state,
                    // which may rightly be outside the yard.
                    if (!slot.IsAlive() || slot.GetComponent<M_Cube>() is not { M_State: ECubeState.InTheWaitArea } piece) continue;
                    foreach (var unit in GameWorld.UnitsOf(piece))
                    {
                        var (min, max) = Bounds(unit.Tile!);
                        // Height is left out, since only the place on the board matters here.
                        if (min.X < yard.Min.X || max.X > yard.Max.X || min.Z < yard.Min.Z || max.Z > yard.Max.Z)
                            outside.Add($"round {round} frame {f}: {piece.M_Type} tile {min.X:F1}..{max.X:F1}, {min.Z:F1}..{max.Z:F1}");
                    }
                }
            }
        }
        // The message lists the first ten cases, enough to see the shape and the frame without
        // flooding the output.
        Assert.True(outside.Count == 0, string.Join("\n", outside.Take(10)));
    }

    [Fact]
    public void The_countdown_reads_the_time_until_the_new_piece_arrives_and_stays_until_it_is_there()
    {
        using var g = new GameWorld();
        g.StartGame();
        var human = g.Human;
        g.Launch(1, new Vector3(0f, 1f, -8f));
        var widget = human.Time_Counts[1];
        var labels = new List<string>();
        var emptyAndUncounted = 0;
        while (human.All_WaitCube[1] is null)
        {
            g.Tick();
            if (widget.GameObject.ActiveSelf) labels.Add(widget.Tet_CountDown!.Value);
            else if (human.All_WaitCube[1] is null) emptyAndUncounted++;
        }
        Assert.DoesNotContain("0s", labels);
        // The last reading before the arrival must be 0.1s, so the countdown neither rounds down
        // to nothing nor stops early.
        Assert.Equal("0.1s", labels[^1]);
        Assert.Equal(0, emptyAndUncounted);
        // Gone with the piece's arrival.
        Assert.False(widget.GameObject.ActiveSelf);
        // One more tick shows that the countdown does not come back once the slot is full.
        g.Tick();
        Assert.False(widget.GameObject.ActiveSelf);
    }
}
