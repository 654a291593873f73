/*
 * Examines what is drawn on the field: the grass, the tip line of a held piece and the tile of
 * each unit. Bounds turns a renderer into a world-space box, and the tests compare such boxes with
 * the walls, the ground height and the field's half width. The longest test lets an AutoPlayer
 * play against the computer, walks all pieces from PiecesOf after each tick and collects faults as
 * text, so that one failure shows several of them.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>What the player sees of the pieces over whole self-played games: always drawn, never off the field.</summary>
public sealed class FieldReadabilityTests
{
    /// <summary>
    /// Yields the pieces in the waiting slots, then the active launched ones. Slots can be empty or
    /// hold a destroyed object, and the launch parent may itself be gone, in which case only the
    /// waiting pieces are returned.
    /// </summary>
    private static IEnumerable<M_Cube> PiecesOf(CGamer gamer)
    {
        foreach (var slot in gamer.All_WaitCube)
            if (slot.IsAlive() && slot.GetComponent<M_Cube>() is { } p) yield return p;
        if (!gamer.Loose_Cubes_Point.IsAlive()) yield break;
        foreach (var child in gamer.Loose_Cubes_Point.Transform.Children)
            if (child.GameObject.GetComponent<M_Cube>() is { } p && child.GameObject.ActiveInHierarchy) yield return p;
    }

    /// <summary>
    /// Inactive objects are searched too, so a switched-off tile is found and can be reported as
    /// hidden; null means that the unit has no tile.
    /// </summary>
    private static MeshRenderer? TileOf(M_BaseCube unit) =>
        unit.GetComponentsInChildren<MeshRenderer>(includeInactive: true).FirstOrDefault(r => r.GameObject.Name == "Tile");

    private static (Vector3 Min, Vector3 Max) Bounds(MeshRenderer r)
    {
        // Puts the eight corners of a unit cube through the object's matrix and keeps the
        // extremes, so rotation is covered too. An unrotated object of scale 2 at x 3 spans 2 to
        // 4.
        var m = r.Transform.LocalToWorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var cx in new[] { -0.5f, 0.5f })
            foreach (var cy in new[] { -0.5f, 0.5f })
                foreach (var cz in new[] { -0.5f, 0.5f })
                {
                    var p = Vector3.Transform(new Vector3(cx, cy, cz), m);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
        return (min, max);
    }

    [Fact]
    public void The_grass_between_the_walls_covers_the_whole_field()
    {
        using var g = new GameWorld();
        // Only strips named Lane or Verge count as grass; another mesh of the map that happens to
        // cover a gap does not.
        var grass = g.World.Find("Map")!.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name is "Lane" or "Verge").Select(Bounds).ToList();
        var humanWall = g.Human.Wall!.Transform.Position.Z;
        var aiWall = g.Ai.Wall!.Transform.Position.Z;
        // Walk across the field in small steps: every point between the walls lies on a strip of grass.
        for (var x = -BoardLayout.FieldHalfWidth; x <= BoardLayout.FieldHalfWidth; x += 0.25f)
            for (var z = humanWall; z <= aiWall; z += 1f)
                Assert.Contains(grass, b => b.Min.X <= x + 1e-3f && x - 1e-3f <= b.Max.X && b.Min.Z <= z && z <= b.Max.Z);
    }

    [Fact]
    public void The_tip_line_of_a_held_piece_runs_over_the_field_only_never_across_a_wall_or_its_bar()
    {
        using var g = new GameWorld();
        g.StartGame();
        var piece = g.Human.All_WaitCube[1]!.GetComponent<M_Cube>()!;
        var own = g.Human.Wall!.Transform.Position.Z;
        var enemy = g.Ai.Wall!.Transform.Position.Z;
        // Collects the depth of each marker that shows, under units whose marker parent is active.
        // It reads the scene at each call, so it must be called again after a drag.
        List<float> Shown() => GameWorld.UnitsOf(piece).Where(u => u._LoosePos!.ActiveInHierarchy)
            .SelectMany(u => u._LoosePos!.Transform.Children).Where(m => m.GameObject.ActiveSelf).Select(m => m.Position.Z).ToList();

        g.Press(g.PieceCentre(piece));
        g.DragTo(new Vector3(0f, 1f, -24f), hold: 6);
        // Held this close to its own wall the piece may show no markers at all, which passes; the
        // forward drag below requires some.
        Assert.All(Shown(), z => Assert.True(z > own + 1f, $"a marker at z {z} lies on the own wall"));

        // Held far forward with no enemy piece on the lanes, the line would reach past the enemy's wall.
        g.DragTo(new Vector3(0f, 1f, 1f));
        var shown = Shown();
        Assert.NotEmpty(shown);
        Assert.All(shown, z => Assert.InRange(z, own + 1f, enemy - 1f));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    public void Over_a_self_played_game_every_standing_unit_of_every_piece_is_drawn_above_the_ground_and_inside_the_field(int seed)
    {
        using var g = new GameWorld(seed: seed);
        // One seed drives both the world and the player, so a failing game can be played again by
        // its seed.
        var auto = new AutoPlayer(g.World, seed: seed) { ThinkMin = 0.6, ThinkMax = 1.6 };
        var hidden = new List<string>();
        var outside = new List<string>();
        var sides = new CGamer[] { g.Human, g.Ai };
        // Ends on reaching level 3 or after 14400 frames, which is 240 s of play at 60 ticks a
        // second.
        for (var frame = 0; frame < 60 * 240 && g.Gm.Playerdata.Level < 3; frame++)
        {
            g.Run(auto.BeforeTick);
            g.Tick();
            if (g.Gm.GameState != EGameState.Game) continue;
            foreach (var side in sides)
                foreach (var piece in PiecesOf(side))
                    foreach (var unit in GameWorld.UnitsOf(piece))
                    {
                        // A unit sinking out of a fight or falling away is meant to leave; the others must show.
                        if (unit.isDead || unit.Transform.Parent != piece.Transform || MathF.Abs(unit.Transform.LocalPosition.Y) > 1e-4f) continue;
                        var tile = TileOf(unit);
                        // A missing tile gets an all-zero box, which lies within the field's
                        // width, so it is reported as hidden and not as outside too.
                        var (min, max) = tile is null ? default : Bounds(tile);
                        if (tile is null || !tile.IsActiveAndEnabled || max.Y <= BoardLayout.GroundY + 0.05f)
                            hidden.Add($"frame {frame}: {side.Name} {piece.M_Type} {piece.M_State} unit {unit.M_State} top {max.Y:F2}");
                        // Pieces waiting or held before launch are exempt from the width check, as
                        // they need not stand on the lanes.
                        if (piece.M_State is not (ECubeState.InTheWaitArea or ECubeState.WaitLoose or ECubeState.None)
                            && (min.X < -BoardLayout.FieldHalfWidth || max.X > BoardLayout.FieldHalfWidth))
                            outside.Add($"frame {frame}: {side.Name} {piece.M_Type} at x {piece.Transform.Position.X} spans {min.X:F2}..{max.X:F2}");
                    }
        }

        // Guards against an empty pass: if the game never got going, both lists would be empty
        // without anything having been checked.
        Assert.True(g.Gm.Playerdata.Level >= 2, "no board was decided");
        Assert.True(hidden.Count == 0, string.Join("\n", hidden.Take(12)));
        Assert.True(outside.Count == 0, string.Join("\n", outside.Take(12)));
    }
}
