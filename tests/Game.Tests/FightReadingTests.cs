/*
 * Plays short fights in the real scene through GameWorld and measures what the player would see:
 * sizes in pixels, tile, banner and soldier colours, and the effects a contact leaves. Each test
 * builds its own world, and all but the camera test call StartGame before placing pieces with
 * SpawnLaunched. A test then either reads the scene at once or ticks to the moment it needs,
 * because sparks and knock-back show only briefly. The helpers turn scene objects into numbers to
 * compare: projected bounds, box corners, live effects by name prefix, and colour checks.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>
/// A fight a newcomer can read at the default window: soldiers big enough to see, every live cell marked with its
/// side, spent ones grey, and every contact shown where it happens, without the looks moving anything the rules use.
/// </summary>
public sealed class FightReadingTests
{
    /// <summary>
    /// ToList runs the query inside Run, while this world is the current one. Without it the filter
    /// would run later, against whatever is alive by then.
    /// </summary>
    private static List<SceneObject> Effects(GameWorld g, string name) =>
        g.Run(() => ParticlesMgr.Instance.AllParticles.Select(p => p.Particles)
            .Where(o => o.IsAlive() && o.Name.StartsWith(name, StringComparison.Ordinal)).ToList());

    /// <summary>
    /// The soldier is found even where its object is switched off, so callers check
    /// Character.ActiveSelf themselves when it matters.
    /// </summary>
    private static CharacterBody SoldierOf(M_BaseCube unit) => unit.GetComponentInChildren<CharacterBody>(includeInactive: true)!;

    /// <summary>
    /// Min and Max are taken per axis, so a corner need not be one of the points: (10, 50) and (30,
    /// 20) give Min (10, 20) and Max (30, 50). An empty sequence throws.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) OnScreen(GameWorld g, IEnumerable<Vector3> points)
    {
        var s = points.Select(g.ScreenOf).ToList();
        return (s.Aggregate(Vector2.Min), s.Aggregate(Vector2.Max));
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0f)]
    [InlineData(true, 4f)]
    public void A_soldier_in_the_middle_of_the_field_stands_at_least_30_pixels_tall_at_the_default_window(bool human, float z)
    {
        using var g = new GameWorld();
        // The pixel limits below hold for this window only, so a changed default fails here first.
        Assert.Equal((540, 960), (g.World.Screen.Width, g.World.Screen.Height));
        g.StartGame();
        // Measured as it is launched, standing on its own cell and facing the enemy, as it does when it fights.
        var piece = g.SpawnLaunched(human ? g.Human : g.Ai, ECubeType.Block_7, 0f, z);
        // Units whose soldier is switched off are passed over, and the one nearest z is measured,
        // since the distance to the camera sets the size on screen.
        var unit = GameWorld.UnitsOf(piece).Where(u => u.Character!.ActiveSelf).MinBy(u => MathF.Abs(u.Transform.Position.Z - z))!;
        var body = SoldierOf(unit);
        // The whole soldier, standing on its tile: the box it fills, seen through the game's own camera.
        var (min, max) = OnScreen(g, body.StandingCorners());
        Assert.True(max.Y - min.Y >= 30f, $"the soldier is {max.Y - min.Y:F1} px tall on screen");
        Assert.True(max.X - min.X >= 24f, $"the soldier is {max.X - min.X:F1} px wide on screen");
    }

    [Theory]
    [InlineData(540, 960, 440)]
    [InlineData(1280, 720, 400)]
    [InlineData(1600, 900, 500)]
    [InlineData(720, 1280, 580)]
    public void The_camera_keeps_the_whole_field_both_walls_and_the_wait_area_in_view_and_the_board_fills_the_height(int width, int height, float boardPixels)
    {
        using var g = new GameWorld();
        g.World.Screen.Resize(width, height);
        // One frame runs at the new size before anything is projected.
        g.Tick();
        var points = new List<Vector3>();
        // The field's corners at both walls, the walls' towers to their roofs' tips, the human's wait area.
        foreach (var gamer in new CGamer[] { g.Human, g.Ai })
            points.AddRange(gamer.Wall!.GetComponentsInChildren<MeshRenderer>().SelectMany(Corners));
        foreach (var sx in new[] { -1f, 1f })
            foreach (var wz in new[] { g.Human.Wall!.Transform.Position.Z, g.Ai.Wall!.Transform.Position.Z })
                points.Add(new Vector3(sx * BoardLayout.FieldHalfWidth, BoardLayout.GroundY, wz));
        points.AddRange(Corners(g.World.Find("HumanYard")!.GetComponent<MeshRenderer>()!));
        foreach (var p in points)
        {
            var s = g.ScreenOf(p);
            // Both ends count as inside, so a point exactly on the window's edge passes.
            Assert.InRange(s.X, 0f, width);
            Assert.InRange(s.Y, 0f, height);
        }
        // The board's width at the human's wall: in a wide window the board grows into the height.
        var wall = g.Human.Wall!.Transform.Position.Z;
        // Both points share height and depth, so the difference is the board's width along the
        // wall. At 540 x 960 the 440 px asked for is about 81% of the window's width; at 1280 x
        // 720, 400 px is only 31% of it.
        var across = g.ScreenOf(new Vector3(BoardLayout.FieldHalfWidth, BoardLayout.GroundY, wall)).X
                     - g.ScreenOf(new Vector3(-BoardLayout.FieldHalfWidth, BoardLayout.GroundY, wall)).X;
        Assert.True(across >= boardPixels, $"the board is {across:F0} px wide at the wall in {width} x {height}");
    }

    /// <summary>
    /// Treats the mesh as a unit cube about its own origin and lets the matrix scale and place it.
    /// The three low bits of i choose the side on x, y and z: i = 5 (binary 101) gives (0.5, -0.5,
    /// 0.5).
    /// </summary>
    private static IEnumerable<Vector3> Corners(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorldMatrix;
        for (var i = 0; i < 8; i++)
            yield return Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void Every_cell_of_every_piece_shows_a_soldier_or_its_sides_banner_on_a_raised_tile(int seed)
    {
        using var g = new GameWorld(seed: seed);
        g.StartGame();
        var decorated = 0;
        foreach (var gamer in new CGamer[] { g.Human, g.Ai })
        {
            var side = gamer.GamerData!.Gamer_Cube_Materials!.Color;
            for (var i = 0; i < 12; i++)
            {
                // Types run 1 to 7 and then 1 to 5; x runs from -10 to 10 and returns to -10 for
                // the twelfth piece. No frame is ticked in these loops, so the pieces are checked
                // before they move or meet.
                var piece = g.SpawnLaunched(gamer, (ECubeType)(1 + i % 7), -10f + 2f * (i % 11), gamer == g.Human ? -12f : 12f);
                foreach (var unit in GameWorld.UnitsOf(piece))
                {
                    var tile = unit.Tile!;
                    Assert.True(tile.Transform.LossyScale.Y >= 0.5f, "the tile lies flat on the grass");
                    Assert.Equal(side, tile.Material.Color);
                    if (unit.Character!.ActiveSelf) continue;
                    decorated++;
                    Assert.True(unit.Banner!.ActiveSelf, "a cell without a soldier shows no banner");
                    Assert.All(unit.Banner.GetComponentsInChildren<MeshRenderer>(), r => AssertShadeOf(side, r.Material.Color));
                }
            }
        }
        // Guards against a deal in which every cell had a soldier, where the banner checks would
        // pass without running.
        Assert.True(decorated > 0, "no piece had a cell without a soldier");
    }

    // The same hue as the side's colour, darker or paler: never grey.
    private static void AssertShadeOf(Color side, Color shown)
    {
        var k = shown.B > 0f && side.B > 0f ? shown.B / side.B : shown.R / side.R;
        Assert.Equal(side.R * k, shown.R, 0.02f);
        Assert.Equal(side.G * k, shown.G, 0.02f);
        Assert.Equal(side.B * k, shown.B, 0.02f);
    }

    [Fact]
    public void Units_that_fight_throw_sparks_where_they_touch_are_knocked_back_apart_turn_grey_and_burst_when_they_die()
    {
        using var g = new GameWorld();
        g.StartGame();
        var blue = g.SpawnLaunched(g.Human, ECubeType.Block_6, 0f, -6f);
        var red = g.SpawnLaunched(g.Ai, ECubeType.Block_6, 0f, 6f);
        // Blue advances towards +Z and red towards -Z, so blue's largest Z and red's smallest are
        // the units that meet.
        var front = GameWorld.UnitsOf(blue).MaxBy(u => u.Transform.Position.Z)!;
        var enemy = GameWorld.UnitsOf(red).MinBy(u => u.Transform.Position.Z)!;
        var cell = front.Transform.LocalPosition;
        // TickUntil stops in the first frame where both are in battle, so the sparks and offsets
        // below are read before they fade.
        Assert.True(g.TickUntil(() => front.M_State == EBaseCubeState.Battle && enemy.M_State == EBaseCubeState.Battle, 8f));

        // One shower of sparks between the two, at the height of the soldiers' feet.
        var sparks = Effects(g, "ContactSpark");
        Assert.Single(sparks);
        var at = sparks[0].Transform.Position;
        Assert.InRange(at.Z, front.Transform.Position.Z, enemy.Transform.Position.Z);
        Assert.Equal(0f, at.X, 0.01f);

        // Both are knocked back, away from each other; the units themselves, and so their colliders, stay put.
        Assert.True(front.LookOffset.Z < -0.3f * M_BaseCube.KnockBack, $"blue look offset {front.LookOffset}");
        Assert.True(enemy.LookOffset.Z < -0.3f * M_BaseCube.KnockBack, $"red look offset {enemy.LookOffset} (in its own space)");
        Assert.True(front.Tile!.Transform.Position.Z < front.Transform.Position.Z - 0.3f * M_BaseCube.KnockBack);
        Assert.True(enemy.Tile!.Transform.Position.Z > enemy.Transform.Position.Z + 0.3f * M_BaseCube.KnockBack);
        Assert.Equal(cell, front.Transform.LocalPosition);
        // Twelve frames later the offset must be exactly zero, not merely small.
        g.TickSeconds(0.2f);
        Assert.Equal(Vector3.Zero, front.LookOffset);

        // Spent: tile and soldier grey before the unit goes, then a burst where it stood.
        g.TickSeconds(0.9f);
        Assert.True(front.IsAlive());
        AssertGrey(front.Tile!.Material.Color);
        if (front.Character!.ActiveSelf) AssertGrey(SoldierOf(front).Material.Color);
        // Kept now, because the unit may be destroyed by the time the burst is looked for.
        var lastSeen = front.Transform.Position;
        Assert.True(g.TickUntil(() => !front.IsAlive() || front.isDead, 1f));
        var bursts = Effects(g, "FlashExplosionRadial");
        // Other units may burst in the same moment, so one burst close enough is sufficient.
        Assert.Contains(bursts, b => Vector3.Distance(b.Transform.Position, lastSeen) < 1.5f);
    }

    /// <summary>
    /// Neutral is not enough: red must also stay under 0.6, so (0.45, 0.45, 0.5) passes and a pale
    /// (0.8, 0.8, 0.8) fails.
    /// </summary>
    private static void AssertGrey(Color c) =>
        Assert.True(MathF.Abs(c.R - c.B) < 0.1f && MathF.Abs(c.G - c.B) < 0.1f && c.R < 0.6f, $"{c} is not grey");

    [Fact]
    public void A_unit_that_falls_out_of_its_piece_turns_grey_at_once()
    {
        using var g = new GameWorld();
        g.StartGame();
        var red = g.SpawnLaunched(g.Ai, ECubeType.Block_1, 0f, 0f);
        g.SpawnLaunched(g.Human, ECubeType.Block_1, 0f, -3.9f);
        // Listed before the ticks, so units that then leave the piece are still in the list. A
        // fallen one is known by having no parent.
        var units = GameWorld.UnitsOf(red);
        g.Tick(2);
        var fell = units.Where(u => u.Transform.Parent is null).ToList();
        Assert.NotEmpty(fell);
        Assert.All(fell, u => AssertGrey(u.Tile!.Material.Color));
    }

    [Fact]
    public void A_unit_striking_the_enemy_wall_throws_a_hit_on_the_wall_where_it_struck()
    {
        using var g = new GameWorld();
        g.StartGame();
        var wall = g.Ai.Wall!.GetComponent<M_Wall>()!;
        var piece = g.SpawnLaunched(g.Human, ECubeType.Block_1, 6f, 12f);
        // Stops at the first lost hit point, which is why exactly one hit effect is expected.
        Assert.True(g.TickUntil(() => wall.CurHP < 30, 10f));
        var hits = Effects(g, "WallHit");
        Assert.Single(hits);
        var at = hits[0].Transform.Position;
        Assert.Equal(6f, at.X, 0.01f);
        // The hit must lie on the side the piece came from, at most 2.5 units in front of the
        // wall's centre.
        Assert.InRange(at.Z, g.Ai.Wall!.Transform.Position.Z - 2.5f, g.Ai.Wall.Transform.Position.Z);
        Assert.Equal(ECubeState.Loose, piece.State);
    }
}
