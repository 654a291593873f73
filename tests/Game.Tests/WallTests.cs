/*
 * Drives the computer's wall through BeAttack or by setting CurHP, advances the world by ticks,
 * and then reads the labels, colours, bar fill and position that result. The later tests cover the
 * border segments of units: which are hidden where units touch, and what a segment still refers to
 * once destroyed. Each test builds its own GameWorld and disposes it at the end. Effects play out
 * over time, so the tick lengths between assertions are part of what is being tested.
 */
using System.Numerics;
using System.Reflection;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class WallTests
{
    /// <summary>
    /// Hands back the world along with the wall because the caller owns it: each user binds it to a
    /// using variable so it is disposed when the test ends.
    /// </summary>
    private static (GameWorld G, M_Wall Wall) AiWall()
    {
        var g = new GameWorld();
        return (g, g.Ai.Wall!.GetComponent<M_Wall>()!);
    }

    [Theory]
    [InlineData(new[] { -2f, 0f, 2f }, 0f, new[] { "-3" })]        // one piece's units arriving together add up
    [InlineData(new[] { 0f, 0f }, 0.2f, new[] { "-2" })]             // a quick second strike joins the first label
    [InlineData(new[] { -10f, 10f }, 0f, new[] { "-1", "-1" })]      // far apart on the wall: two labels
    [InlineData(new[] { 0f, 0f }, 0.5f, new[] { "-1", "-1" })]       // the first label is on its way out: a new one
    public void Strikes_that_land_together_add_up_in_one_label_and_others_stand_apart(float[] xs, float gap, string[] labels)
    {
        var (g, wall) = AiWall();
        using var _ = g;
        for (var i = 0; i < xs.Length; i++)
        {
            // The wait falls only between strikes, so a gap of 0.5 with two strikes advances the
            // clock once, after the first label has been shown and before the second strike lands.
            if (i > 0) g.TickSeconds(gap);
            var x = xs[i];
            g.Run(() => wall.BeAttack(1, wall.Transform.Position + new Vector3(x, 0f, 0f)));
        }
        // Labels that are inactive or already marked for destruction are left out, so only those
        // still on show count. The texts are compared in child order.
        var shown = wall.BarPanel!.Transform.Children.Select(c => c.GameObject)
            .Where(o => o.Name.StartsWith("AttackTip(Clone)", StringComparison.Ordinal) && o.ActiveSelf && !o.IsDestroyPending)
            .Select(o => o.GetComponentInChildren<Text>()!.Value).ToList();
        Assert.Equal(labels, shown);
        // Merging labels must not merge damage: three strikes shown as one "-3" still take the
        // wall from 30 to 27.
        Assert.Equal(30 - xs.Length, wall.CurHP);
    }

    [Fact]
    public void A_strike_shows_a_rising_fading_label_flashes_and_walks_the_bar_down()
    {
        var (g, wall) = AiWall();
        using var _ = g;
        var panel = wall.BarPanel!;
        g.Run(() => wall.BeAttack(1, wall.Transform.Position));
        Assert.Equal(29, wall.CurHP);
        var label = panel.Transform.Children.Select(c => c.GameObject).Single(o => o.Name.StartsWith("AttackTip(Clone)", StringComparison.Ordinal));
        Assert.True(label.ActiveSelf);
        Assert.Equal("-1", label.GetComponentInChildren<Text>()!.Value);
        var y0 = label.Transform.LocalPosition.Y;
        // The rise is expected as 150 divided by the canvas scale, in local units. At a scale of 2
        // the label would climb 75.
        var k = panel.Canvas!.ScaleFactor;

        // The waits add up from the strike: the flash colour is checked at 0.15 s, the wall's own
        // colour at 0.25 s, the end of the label's animation at 0.65 s and its removal at 0.75 s.
        // Changing one wait shifts every later check.
        g.TickSeconds(0.15f);
        Assert.Equal(wall._ShakeColor, wall.GetComponentInChildren<MeshRenderer>()!.Material.Color);
        g.TickSeconds(0.1f);
        Assert.Equal(GameAssets.AiColour, wall.GetComponentInChildren<MeshRenderer>()!.Material.Color);

        g.TickSeconds(0.4f);
        Assert.Equal(y0 + 150f / k, label.Transform.LocalPosition.Y, 2);
        Assert.Equal(new Vector3(1.1f), label.Transform.LocalScale);
        Assert.Equal(0f, label.GetComponentInChildren<Text>()!.Alpha, 3);
        // The number is already 29 while the fill is still 0.975, above 29/30 (about 0.967): the
        // text takes the new value before the bar has come down to it.
        Assert.Equal(0.975f, wall.Img_Slider!.FillAmount, 3);
        Assert.Equal("29", wall.Live!.Value);
        g.TickSeconds(0.1f);
        Assert.False(label.IsAlive());
    }

    [Fact]
    public void The_last_hit_point_brings_the_wall_down_and_later_strikes_still_count()
    {
        var (g, wall) = AiWall();
        using var _ = g;
        // Set directly so that a single strike of 1 reaches zero.
        wall.CurHP = 1;
        var y = wall.Transform.Position.Y;
        g.Run(() => wall.BeAttack(1, wall.Transform.Position));
        Assert.True(wall.isLost);
        // Relies on the fall's effect being the newest entry in the list, so it is read before any
        // further tick.
        var fx = g.Run(() => ParticlesMgr.Instance.AllParticles.Last().Particles);
        Assert.Equal(new Vector3(3f), fx.Transform.LocalScale);
        // At 0.75 s the wall has sunk its full 10 units but is still active; by 0.85 s it has been
        // switched off. The two checks bracket the moment of deactivation.
        g.TickSeconds(0.75f);
        Assert.Equal(y - 10f, wall.Transform.Position.Y, 3);
        Assert.True(wall.GameObject.ActiveSelf);
        g.TickSeconds(0.1f);
        Assert.False(wall.GameObject.ActiveSelf);
        // The wall is inactive and lost by now, yet the hit is still subtracted: 1 - 1 - 1 gives
        // -1, so CurHP is not clamped at zero.
        g.Run(() => wall.BeAttack(1, Vector3.Zero));
        Assert.Equal(-1, wall.CurHP);
    }

    [Fact]
    public void The_bar_never_jumps()
    {
        var (g, wall) = AiWall();
        using var _ = g;
        wall.CurHP = 0;
        var fills = new List<float>();
        for (var i = 0; i < 300; i++) { g.Tick(); fills.Add(wall.Img_Slider!.FillAmount); }
        // Each difference is the earlier fill minus the later one, so a positive value is a fall.
        // The range allows about 0.005 a frame and no rise beyond rounding. At that pace a full
        // bar needs some 200 frames to empty, which the 300 ticks cover.
        Assert.All(fills.Zip(fills.Skip(1), (a, b) => a - b), d => Assert.InRange(d, -1e-6f, 0.0051f));
        Assert.InRange(fills[^1], 0f, 0.01f);
    }

    [Fact]
    public void The_bar_follows_its_wall_when_the_window_is_resized()
    {
        var (g, wall) = AiWall();
        using var _ = g;
        // Both positions are local functions so that they are measured again after the resize;
        // stored values would compare the old layout with itself.
        Vector2 BarScreen() => g.Run(() => wall.BarPanel!.ScreenPosition);
        Vector2 MarkerScreen() => g.ScreenOf(g.Ai.UIPos!.Transform.Position);
        Assert.Equal(MarkerScreen(), BarScreen(), new Vector2Comparer(0.5f));
        g.World.Screen.Resize(900, 700);
        g.Tick();
        Assert.Equal(MarkerScreen(), BarScreen(), new Vector2Comparer(0.5f));
    }

    [Fact]
    public void Friendly_units_touching_hide_the_segments_between_them_and_enemies_do_not()
    {
        using var g = new GameWorld();
        g.StartGame();
        var piece = g.Human.All_WaitCube[0]!.GetComponent<M_Cube>()!;
        // Contacts are only known once the world has ticked, so the segments are read after two
        // ticks, here and for the launched pair below.
        g.Tick(2);
        var judges = GameWorld.UnitsOf(piece).SelectMany(u => u.GetComponentsInChildren<M_BorderJudge>()).ToList();
        var hidden = judges.Count(j => !j._MeshRender!.Enabled);
        // Every shared edge hides one segment on each side; the outer edge stays.
        Assert.True(hidden >= 2);
        Assert.True(judges.Count(j => j._MeshRender!.Enabled) >= 4);
        // The two blocks stand 2 units apart along X at the same depth, one for each side, so the
        // faces that matter are the left and right borders. Both names are checked on both blocks,
        // which avoids depending on which one faces the other.
        var blue = g.SpawnLaunched(g.Human, ECubeType.Block_1, -6f, -10f);
        var red = g.SpawnLaunched(g.Ai, ECubeType.Block_1, -4f, -10f);
        g.Tick(2);
        var faces = GameWorld.UnitsOf(blue).Concat(GameWorld.UnitsOf(red)).SelectMany(u => u.GetComponentsInChildren<M_BorderJudge>())
            .Where(j => j.Name is "Border_R" or "Border_L").ToList();
        Assert.All(faces, j => Assert.True(j._MeshRender!.Enabled));
    }

    [Fact]
    public void A_destroyed_segment_lets_go_of_the_units_it_touched()
    {
        // A segment keeps the unit it last touched; kept past its own end, each destroyed unit would hold the ones
        // it touched, and a long run would keep every unit it ever destroyed (10 M frames: 99 MB live).
        using var g = new GameWorld();
        g.StartGame();
        var piece = g.Human.All_WaitCube[0]!.GetComponent<M_Cube>()!;
        g.Tick(2);
        var judges = GameWorld.UnitsOf(piece).SelectMany(u => u.GetComponentsInChildren<M_BorderJudge>()).ToList();
        // Shows that something was kept before the destruction; otherwise the empty result at the
        // end would prove nothing.
        Assert.Contains(judges, j => Kept(j).Any());

        g.Run(() => g.World.Destroy(piece.GameObject));
        g.Tick(2);

        Assert.All(judges, j => Assert.False(j.IsAlive()));
        Assert.All(judges, j => Assert.Empty(Kept(j)));
    }

    /// <summary>The objects a segment's kept answers are about.</summary>
    private static List<SceneObject> Kept(M_BorderJudge judge) =>
        [.. typeof(M_BorderJudge).GetFields(BindingFlags.Instance | BindingFlags.NonPublic)
            .Where(f => f.FieldType == typeof(ParentComponentCache<M_BaseCube>))
            .Select(f => ((ParentComponentCache<M_BaseCube>)f.GetValue(judge)!).From)
            .OfType<SceneObject>()];

    /// <summary>
    /// Compares by distance, so positions within the tolerance of each other count as equal,
    /// measured across both axes together.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// A constant, because two vectors that count as equal must share a hash code and nearby
        /// values would otherwise hash apart.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
