/*
 * Checks how long particle effects live and that the manager's list keeps in step with the objects
 * in the scene. Setup gives each of those tests a world, its ParticlesMgr and the explosion
 * template; the test creates effects inside g.Run, advances time by ticks and then looks at both
 * the object and AllParticles. A last test covers the camera, which must turn to its look point.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class EffectsTests
{
    private static (GameWorld G, ParticlesMgr Mgr, Template Fx) Setup()
    {
        var g = new GameWorld();
        return (g, g.Run(() => ParticlesMgr.Instance), g.World.Resources.Load(M_BaseCube.ExplosionPath)!);
    }

    /// <summary>
    /// Half a second takes 30 ticks, 60 to the second. A lifetime of zero or less still lasts until
    /// the next tick: with frames at 1 the first Tick runs no frames, and the effect must be alive
    /// at that point.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    public void An_effect_is_destroyed_at_the_tick_its_lifetime_runs_out(float lifetime, int frames)
    {
        var (g, mgr, fx) = Setup();
        using var _ = g;
        var o = g.Run(() => mgr.CreateParticle(fx, new Vector3(1f, 2f, 3f), lifetime, false, null))!;
        Assert.Equal(new Vector3(1f, 2f, 3f), o.Transform.Position);
        g.Tick(frames - 1);
        Assert.True(o.IsAlive() && !o.IsDestroyPending);
        g.Tick();
        Assert.False(o.IsAlive());
        Assert.DoesNotContain(mgr.AllParticles, p => p.Particles == o);
    }

    /// <summary>Frame times that sum to the lifetime exactly: the effect goes at that tick, not one later.</summary>
    [Theory]
    [InlineData(0.5f, 0.125f, 4)]
    [InlineData(0.5f, 0.25f, 2)]
    [InlineData(0.1f, 0.1f, 1)]
    public void An_effect_goes_at_the_tick_whose_frame_times_reach_its_lifetime_exactly(float lifetime, float dt, int frames)
    {
        var (g, mgr, fx) = Setup();
        using var _ = g;
        var o = g.Run(() => mgr.CreateParticle(fx, Vector3.Zero, lifetime, true, null))!;

        // 0.125 and 0.25 are exact in binary, so four or two steps make precisely 0.5 with no
        // rounding. An effect that waited for the time to exceed its lifetime would survive the
        // last tick and fail here.
        for (var i = 0; i < frames - 1; i++) g.World.Tick(dt);
        Assert.True(o.IsAlive() && !o.IsDestroyPending);
        g.World.Tick(dt);

        Assert.False(o.IsAlive());
        Assert.DoesNotContain(mgr.AllParticles, p => p.Particles == o);
    }

    [Fact]
    public void Effects_expiring_together_all_go_and_ones_destroyed_elsewhere_are_dropped()
    {
        var (g, mgr, fx) = Setup();
        using var _ = g;
        var a = g.Run(() => mgr.CreateParticle(fx, Vector3.Zero, 0.1f, true, null))!;
        var b = g.Run(() => mgr.CreateParticle(fx, Vector3.Zero, 0.1f, true, null))!;
        var c = g.Run(() => mgr.CreateParticle(fx, Vector3.Zero, 5f, true, null))!;
        // Destroyed directly, not through the manager, and with most of its 5 s left, so its entry
        // can only go if the manager notices that the object is dead.
        c.Destroy();
        g.TickSeconds(0.1f);
        g.Tick();
        Assert.False(a.IsAlive() || b.IsAlive() || c.IsAlive());
        Assert.Empty(mgr.AllParticles);
    }

    [Fact]
    public void Removing_all_effects_destroys_every_live_one_at_the_end_of_the_frame()
    {
        var (g, mgr, fx) = Setup();
        using var _ = g;
        var a = g.Run(() => mgr.CreateParticle(fx, Vector3.Zero, 5f, true, null))!;
        var b = g.Run(() => mgr.CreateParticle(fx, Vector3.One, 9f, false, null))!;

        g.Run(mgr.RemoveAllParticles);
        // The list empties at once, while the objects themselves are only required to be gone
        // after the next tick.
        Assert.Empty(mgr.AllParticles);
        g.Tick();

        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
    }

    [Fact]
    public void A_missing_template_is_reported_and_creates_nothing()
    {
        var (g, mgr, _) = Setup();
        using var __ = g;
        Assert.Null(g.Run(() => mgr.CreateParticle(null, Vector3.Zero, 1f, true, null)));
        Assert.Contains("Particle effect failed", g.World.Log.Lines);
    }

    [Fact]
    public void The_camera_keeps_facing_its_look_point()
    {
        using var g = new GameWorld();
        var look = g.World.Find("LookPoint")!;
        look.Transform.Position = new Vector3(5f, 0f, 10f);
        g.Tick();
        var cam = g.Camera.Transform;
        var toward = Vector3.Normalize(look.Transform.Position - cam.Position);
        // A dot product of 0.9999 between unit vectors allows an angle of about 0.8 degrees.
        Assert.True(Vector3.Dot(cam.Forward, toward) > 0.9999f);
    }
}
