using System.Numerics;

namespace Lanefall.Platform.Tests;

public sealed class ParticleSystemTests
{
    // Each particle ages, falls and slows on its own; one dies when its age reaches its lifetime, and the rest keep
    // the order they were thrown in.
    [Theory]
    [InlineData(2f, 1f / 60f)]
    [InlineData(0f, 0.1f)]
    public void Particles_age_fall_and_die_each_on_its_own_keeping_their_order(float gravity, float dt)
    {
        var world = new World();
        var obj = new SceneObject(world, "Effect");
        obj.Transform.Position = new Vector3(1f, 2f, -3f);
        var effect = obj.AddComponent(new ParticleSystem { PlayOnAwake = false, BurstCount = 40, GravityModifier = gravity });
        effect.Seed(3);
        effect.Play();
        var expected = effect.Particles.ToArray().ToList();
        Assert.Equal(40, expected.Count);

        while (expected.Count > 0)
        {
            world.Tick(dt);
            for (var i = expected.Count - 1; i >= 0; i--)
            {
                var p = expected[i];
                p.Age += dt;
                if (p.Age >= p.Lifetime) { expected.RemoveAt(i); continue; }
                p.Velocity += new Vector3(0f, -gravity * dt, 0f);
                p.Velocity *= MathF.Max(0f, 1f - 1.5f * dt);
                p.Position += p.Velocity * dt;
                expected[i] = p;
            }
            Assert.Equal(expected, effect.Particles.ToArray());
        }
        Assert.False(effect.IsPlaying);
    }

    // A destroyed effect gives its particles' room back for later effects: those must each have their own, untouched
    // by the destroyed one or by each other, whatever their sizes.
    [Theory]
    [InlineData(24, 24, 24)]
    [InlineData(40, 7, 90)]
    [InlineData(5, 100, 1)]
    public void Effects_made_after_one_is_destroyed_keep_particles_of_their_own(int first, int second, int third)
    {
        var world = new World();
        var gone = Burst(world, first, seed: 1);
        gone.GameObject.Destroy();
        world.Tick(1f / 60f);
        Assert.True(gone.Particles.IsEmpty);

        var a = Burst(world, second, seed: 2);
        var b = Burst(world, third, seed: 3);
        var expectedA = a.Particles.ToArray();
        var expectedB = b.Particles.ToArray();
        // What a late call on the destroyed one does must reach neither.
        gone.Play();
        for (var frame = 0; frame < 10; frame++)
        {
            world.Tick(1f / 60f);
            Assert.Equal(Stepped(expectedA, 1f / 60f, a.GravityModifier), a.Particles.ToArray());
            Assert.Equal(Stepped(expectedB, 1f / 60f, b.GravityModifier), b.Particles.ToArray());
            expectedA = a.Particles.ToArray();
            expectedB = b.Particles.ToArray();
        }
    }

    private static ParticleSystem Burst(World world, int count, int seed)
    {
        var effect = new SceneObject(world, $"Effect{seed}").AddComponent(new ParticleSystem { PlayOnAwake = false, BurstCount = count, StartLifetime = 5f });
        effect.Seed(seed);
        effect.Play();
        return effect;
    }

    private static ParticleSystem.Particle[] Stepped(ParticleSystem.Particle[] particles, float dt, float gravity)
    {
        var next = new List<ParticleSystem.Particle>();
        foreach (var p in particles)
        {
            var q = p;
            q.Age += dt;
            if (q.Age >= q.Lifetime) continue;
            q.Velocity += new Vector3(0f, -gravity * dt, 0f);
            q.Velocity *= MathF.Max(0f, 1f - 1.5f * dt);
            q.Position += q.Velocity * dt;
            next.Add(q);
        }
        return [.. next];
    }
}
