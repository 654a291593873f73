/*
 * Runs the blocking hint on a real board at five window sizes and checks, frame by frame, that its
 * line covers nothing the player needs to see. Needed gathers the named screen boxes of bars,
 * launched pieces and the human's waiting pieces, using ScreenBox to project each 3D unit, and
 * Overlap compares each box with the line. The boxes are rebuilt on each frame, because the pieces
 * move while the hint is up.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>The blocking hint's line stands where it hides nothing the player acts on.</summary>
public sealed class BlockHintPlacementTests
{
    private static Rect ScreenBox(GameWorld g, SceneObject unit)
    {
        var points = new List<Vector3>();
        foreach (var r in unit.GetComponentsInChildren<MeshRenderer>())
        {
            // The three low bits of i pick the corner of a unit cube: i = 5 is binary 101 and
            // gives (0.5, -0.5, 0.5) before the renderer's matrix places it in the world.
            var m = r.Transform.LocalToWorldMatrix;
            for (var i = 0; i < 8; i++)
                points.Add(Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m));
        }
        foreach (var body in unit.GetComponentsInChildren<CharacterBody>()) points.AddRange(body.StandingCorners());
        var screen = points.Select(g.ScreenOf).ToList();
        // The box encloses the projected points along the screen axes, so it may be larger than
        // the visible outline. A unit with no renderer and no body gives no points, and Aggregate
        // then throws.
        var min = screen.Aggregate(Vector2.Min);
        var max = screen.Aggregate(Vector2.Max);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: one ending at x
    /// = 10 and one starting at x = 10 pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    /// <summary>What the player needs to see, by name: their wait area and launched pieces, the enemy's launched ones, both bars.</summary>
    private static List<(string Name, Rect Box)> Needed(GameWorld g)
    {
        var needed = new List<(string, Rect)>();
        foreach (var (side, gamer) in new (string, CGamer)[] { ("your", g.Human), ("the enemy's", g.Ai) })
        {
            needed.Add(($"{side} bar", gamer.Wall!.GetComponent<M_Wall>()!.BarPanel!.ScreenRect));
            foreach (var child in gamer.Loose_Cubes_Point!.Transform.Children)
                if (child.GameObject.GetComponent<M_Cube>() is { } piece)
                    needed.AddRange(GameWorld.UnitsOf(piece).Select(u => ($"{side} launched {piece.M_Type}", ScreenBox(g, u.GameObject))));
        }
        needed.Add(("your wait area", ScreenBox(g, g.World.Find("HumanYard")!)));
        foreach (var slot in g.Human.All_WaitCube.Where(s => s.IsAlive()))
            needed.AddRange(GameWorld.UnitsOf(slot!.GetComponent<M_Cube>()!).Select(u => ("your waiting piece", ScreenBox(g, u.GameObject))));
        return needed;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(388, 691)]
    [InlineData(1366, 768)]
    [InlineData(1280, 1024)]
    [InlineData(1920, 1080)]
    public void While_it_shows_the_line_hides_none_of_the_pieces_or_bars_and_stays_in_the_window(int width, int height)
    {
        using var g = new GameWorld(beforeBuild: w => w.Screen.Resize(width, height));
        g.StartGame();
        g.Run(() => g.Ai.Enabled = false);
        var hint = g.Run(() => g.World.FindComponents<BlockLaneHint>().Single());
        // The player's own piece marches up the field in another lane, past the enemy piece coming down.
        g.SpawnLaunched(g.Human, ECubeType.Block_4, 6f, -4f);
        var enemy = g.SpawnLaunched(g.Ai, ECubeType.Block_1, -8f, 2.5f);
        Assert.True(g.TickUntil(() => hint.Showing, 5f));

        // Counts the frames actually checked. Without the final check on it, a hint that vanished
        // at once would pass with next to nothing compared.
        var frames = 0;
        while (hint.Showing)
        {
            var line = g.Run(() => hint.Label!.RectTransform.ScreenRect);
            Assert.True(line.Min.Y >= 0f && line.Max.Y <= height && line.Min.X >= 0f && line.Max.X <= width, $"frame {frames}: the line {line.Min}..{line.Max} leaves the window");
            foreach (var (name, box) in Needed(g))
                Assert.False(Overlap(line, box), $"frame {frames}: the line {line.Min}..{line.Max} hides {name} at {box.Min}..{box.Max}");
            // The arrow still points at the piece.
            var arrow = g.Run(() => hint.Arrow!.RectTransform.ScreenRect.Center);
            // The tolerance grows with the window width: 30 pixels at 540 wide, about 107 at 1920.
            Assert.InRange(arrow.X - g.ScreenOf(g.PieceCentre(enemy)).X, -30f * width / 540f, 30f * width / 540f);
            g.Tick();
            frames++;
        }
        Assert.True(frames > 60, $"the hint showed for only {frames} frames");
    }
}
