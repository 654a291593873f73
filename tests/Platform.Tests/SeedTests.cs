/*
 * Checks that a seed fixes what a run draws. Two worlds are compared by the numbers they produce,
 * from the general generator, from the byte source behind Crypto and from particle bursts. A world
 * that was not seeded by hand must expose a seed that replays its general draws, while its byte
 * source stays of a different type from the seeded one.
 */
using Lanefall.Platform;

namespace Lanefall.Platform.Tests;

public sealed class SeedTests
{
    /// <summary>
    /// The pair -1 and 0 checks that a negative seed is not treated as zero.
    /// </summary>
    [Theory]
    [InlineData(7, 7, true)]
    [InlineData(7, 8, false)]
    [InlineData(-1, 0, false)]
    public void Seeded_worlds_draw_alike_exactly_when_their_seeds_match(int a, int b, bool alike)
    {
        var first = new World();
        first.Seed(a);
        var second = new World();
        second.Seed(b);
        Assert.Equal(alike, Draws(first).SequenceEqual(Draws(second)));
    }

    [Fact]
    public void The_seed_a_world_picks_for_itself_repeats_its_draws_and_its_deal_stays_cryptographic()
    {
        var picked = new World();
        Assert.IsNotType<SeededCryptoSource>(picked.Crypto);
        var general = Enumerable.Range(0, 8).Select(_ => picked.Random.Range(0, 1000)).ToList();

        var replay = new World();
        replay.Seed(picked.RunSeed);

        // Only the general draws are compared, because the byte source of the unseeded world is
        // not repeatable.
        Assert.Equal(general, Enumerable.Range(0, 8).Select(_ => replay.Random.Range(0, 1000)));
    }

    // Bursts not seeded by hand each draw from a generator of the world's particle seed, from its start; a second
    // burst of the same system goes on where its first stopped.
    [Fact]
    public void Every_unseeded_burst_draws_what_its_own_generator_of_the_world_seed_would()
    {
        var world = new World();
        world.Seed(5);
        // PlayOnAwake is off, so particles come only from the explicit Play calls and the bursts
        // can be counted.
        ParticleSystem Burst(string name) =>
            new SceneObject(world, name).AddComponent(new ParticleSystem { PlayOnAwake = false, BurstCount = 6 });
        var a = Burst("A");
        var b = Burst("B");
        var byHand = Burst("ByHand");
        byHand.Seed(world.DeriveSeed("particles"));

        a.Play();
        b.Play();
        byHand.Play();
        a.Play();
        byHand.Play();

        static float[] Speeds(ParticleSystem p) => [.. p.Particles.ToArray().Select(x => x.Velocity.Length())];
        Assert.Equal(Speeds(byHand), Speeds(a));
        // A and ByHand burst twice, giving 12 speeds each; B burst once, so it must match just the
        // first six, even though it played between A's bursts.
        Assert.Equal(Speeds(byHand)[..6], Speeds(b));
        Assert.NotEqual(Speeds(a)[..6], Speeds(a)[6..]);
    }

    // The general generator, the cryptographic stand-in and a particle burst: every source a run draws from.
    private static List<float> Draws(World world)
    {
        // Gathers 8 numbers, 8 bytes and 4 velocities, 20 values in all; worlds count as alike
        // only if all of them agree in order.
        var draws = new List<float>();
        for (var i = 0; i < 8; i++) draws.Add(world.Random.Range(0, 1000));
        Span<byte> bytes = stackalloc byte[8];
        world.Crypto.GetBytes(bytes);
        foreach (var b in bytes) draws.Add(b);
        var burst = new SceneObject(world, "Sparks").AddComponent(new ParticleSystem { PlayOnAwake = false, BurstCount = 4 });
        burst.Play();
        foreach (var p in burst.Particles) draws.Add(p.Velocity.X);
        return draws;
    }
}
