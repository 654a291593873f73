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
}
