using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>What a fight shows: hit units flash and fade, falling units leave dust, pieces that meet burst.</summary>
public sealed class FightLookTests
{
    private static List<SceneObject> Effects(GameWorld g, string name) =>
        g.Run(() => ParticlesMgr.Instance.AllParticles.Select(p => p.Particles)
            .Where(o => o.IsAlive() && o.Name.StartsWith(name, StringComparison.Ordinal)).ToList());

    [Fact]
    public void A_fighting_unit_flashes_when_it_is_hit_then_fades_to_grey_before_it_leaves()
    {
        using var g = new GameWorld();
        g.StartGame();
        var blue = g.SpawnLaunched(g.Human, ECubeType.Block_6, 0f, -6f);
        g.SpawnLaunched(g.Ai, ECubeType.Block_6, 0f, 6f);
        var front = GameWorld.UnitsOf(blue).MaxBy(u => u.Transform.Position.Z)!;
        var tile = front.Tile!;
        var colour = tile.Material.Color;
        var rest = tile.Material.Emission;
        Assert.True(g.TickUntil(() => front.M_State == EBaseCubeState.Battle, 5f));

        Assert.NotEqual(rest, tile.Material.Emission);
        Assert.True(front.IsSpent);
        g.TickSeconds(0.2f);
        Assert.Equal(rest, tile.Material.Emission);
        // The shots are exchanged at half a second: a second flash.
        Assert.True(g.TickUntil(() => tile.Material.Emission != rest, 0.5f), "no flash when the shots hit");

        g.TickSeconds(0.6f);
        var faded = tile.Material.Color;
        Assert.True(front.IsAlive());
        Assert.True(faded.B < colour.B - 0.3f && MathF.Abs(faded.R - faded.B) < 0.1f, $"the tile of a lost fight still reads as live: {faded}");

        // The untouched units of the piece keep their colour.
        Assert.All(GameWorld.UnitsOf(blue).Where(u => u != front && !u.IsSpent), u => Assert.Equal(colour, u.Tile!.Material.Color));
    }

    [Fact]
    public void Pieces_that_meet_right_after_their_launch_burst_where_they_meet_and_their_falling_units_leave_dust()
    {
        using var g = new GameWorld();
        g.StartGame();
        // Both still protected: the touching units of both pieces fall.
        var red = g.SpawnLaunched(g.Ai, ECubeType.Block_1, 0f, 0f);
        var blue = g.SpawnLaunched(g.Human, ECubeType.Block_1, 0f, -3.9f);
        var falling = GameWorld.UnitsOf(red).Concat(GameWorld.UnitsOf(blue)).ToList();
        g.Tick(2);
        var fell = falling.Where(u => u.Transform.Parent is null).ToList();
        Assert.Contains(fell, u => u.Master == red.Master);
        Assert.Contains(fell, u => u.Master == blue.Master);

        var bursts = Effects(g, "ImpactBurst");
        Assert.NotEmpty(bursts);
        var between = (fell.Min(u => u.Transform.Position.Z), fell.Max(u => u.Transform.Position.Z));
        Assert.All(bursts, b => Assert.InRange(b.Transform.Position.Z, between.Item1 - 0.1f, between.Item2 + 0.1f));
        Assert.True(Effects(g, "FallPuff").Count >= fell.Count, "a falling unit left no dust");

        // The first dust has settled by the time a fallen unit goes; where it goes, it leaves dust again.
        Assert.True(g.TickUntil(() => fell.All(u => !u.IsAlive()), 2f));
        Assert.True(Effects(g, "FallPuff").Count >= fell.Count, "a fallen unit vanished without dust");
    }
}
