using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>
/// The rules draw from one stream and the looks from another: however differently the soldiers walk and the
/// decorations fall, the same rules' seed and input play the same game.
/// </summary>
public sealed class RandomStreamTests
{
    /// <summary>What the rules decide, frame by frame: the draws taken, the walls, and where every piece and unit is.</summary>
    private static List<string> PlayRules(int looksSeed, int frames)
    {
        using var g = new GameWorld(seed: 5, beforeBuild: w => w.LooksRandom = new RandomSource(looksSeed));
        var auto = new AutoPlayer(g.World, seed: 3) { ThinkMin = 0.3, ThinkMax = 0.8 };
        var trace = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            auto.BeforeTick();
            g.Tick();
            if (i % 30 != 0) continue;
            var line = new System.Text.StringBuilder();
            line.Append(g.World.Random.DrawsTaken).Append(' ').Append(g.Gm.GameState);
            foreach (var wall in g.World.FindComponents<M_Wall>()) line.Append(' ').Append(wall.CurHP);
            foreach (var piece in g.World.FindComponents<M_Cube>())
                line.Append(' ').Append(piece.M_State).Append(Bits(piece.Transform.Position));
            foreach (var unit in g.World.FindComponents<M_BaseCube>())
                line.Append(' ').Append(unit.M_State).Append(Bits(unit.Transform.Position));
            trace.Add(line.ToString());
        }
        Assert.True(auto.Releases > 3, "the self-player never played");
        return trace;
    }

    private static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):x}/{BitConverter.SingleToInt32Bits(v.Y):x}/{BitConverter.SingleToInt32Bits(v.Z):x}";

    [Fact]
    public void Another_looks_stream_changes_no_rule()
    {
        var one = PlayRules(looksSeed: 1, frames: 3600);
        var other = PlayRules(looksSeed: 987654, frames: 3600);
        for (var i = 0; i < one.Count; i++) Assert.True(one[i] == other[i], $"the rules parted at sample {i}:\n{one[i]}\n{other[i]}");
    }

    [Fact]
    public void The_looks_draw_from_their_own_stream_and_the_deal_and_the_computer_from_the_rules()
    {
        using var g = new GameWorld(seed: 5);
        var looks = g.World.LooksRandom.DrawsTaken;
        var rules = g.World.Random.DrawsTaken;
        // Decorations were drawn for both formations and every dealt piece.
        Assert.True(looks > 0, "no decoration was drawn from the looks stream");
        g.StartGame();
        g.TickSeconds(20f);
        Assert.True(g.World.Random.DrawsTaken > rules, "the computer player drew nothing from the rules' stream");
        Assert.True(g.World.LooksRandom.DrawsTaken > looks, "no walk drew from the looks stream");
    }

    [Fact]
    public void A_seeded_world_seeds_both_streams_apart_from_the_one_seed()
    {
        var a = new World();
        var b = new World();
        a.Seed(42);
        b.Seed(42);
        var draws = Enumerable.Range(0, 20).Select(_ => (a.Random.Range(0, 1000), a.LooksRandom.Range(0, 1000))).ToList();
        Assert.Equal(draws, Enumerable.Range(0, 20).Select(_ => (b.Random.Range(0, 1000), b.LooksRandom.Range(0, 1000))).ToList());
        Assert.NotEqual(draws.Select(d => d.Item1), draws.Select(d => d.Item2));
    }
}
