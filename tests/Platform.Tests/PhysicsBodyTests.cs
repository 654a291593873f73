/*
 * Checks how rigid bodies move: under velocity and gravity, while frozen, disabled or inactive,
 * when forces are added, and with colliders on child objects. Each test builds its own
 * PhysicsScene and advances it with Step, which moves time on by 1/60 of a second and returns the
 * contact calls made in that step. Expected positions follow from speed times the number of steps.
 */
using System.Numerics;

namespace Lanefall.Platform.Tests;

public sealed class PhysicsBodyTests
{
    [Theory]
    [InlineData("free", false, 1f, 0f, 2f)]
    [InlineData("free", true, 1f, -4.95f, 2f)]  // about g t² / 2 after one second
    [InlineData("frozen", true, 0f, 0f, 0f)]
    [InlineData("inactive", true, 0f, 0f, 0f)]
    public void Free_bodies_move_under_velocity_and_gravity_and_frozen_ones_stay(string kind, bool gravity, float x, float y, float z)
    {
        var s = new PhysicsScene();
        var obj = new SceneObject(s.World, "Body");
        var body = obj.AddComponent(new Rigidbody
        {
            Constraints = kind == "frozen" ? RigidbodyConstraints.FreezeAll : RigidbodyConstraints.None,
            UseGravity = gravity,
            Velocity = new Vector3(1f, 0f, 2f),
        });
        if (kind == "inactive") obj.SetActive(false);

        // Sixty steps make one second, so the velocity (1, 0, 2) should carry a free body to x = 1
        // and z = 2.
        for (var i = 0; i < 60; i++) s.Step();

        var p = obj.Transform.Position;
        Assert.Equal(x, p.X, 1e-3f);
        // Gravity summed step by step differs a little from the exact curve, hence a wider
        // tolerance than for x and z, which grow evenly.
        Assert.Equal(y, p.Y, 0.1f);
        Assert.Equal(z, p.Z, 1e-3f);
        Assert.Equal(gravity && kind == "free", body.Velocity.Y < -9f);
    }

    [Fact]
    public void A_body_moves_exactly_while_it_runs_with_free_constraints()
    {
        var s = new PhysicsScene();
        var others = Enumerable.Range(0, 3).Select(i => new SceneObject(s.World, $"Other{i}")).ToList();
        foreach (var o in others) o.AddComponent(new Rigidbody { UseGravity = false, Velocity = Vector3.UnitY });
        var obj = new SceneObject(s.World, "Body");
        var body = obj.AddComponent(new Rigidbody { Constraints = RigidbodyConstraints.FreezeAll, UseGravity = false, Velocity = Vector3.UnitX });
        var moves = new List<bool>();
        // Records whether a single step moved the body along x. Velocity is set only once, so a
        // true after a pause also shows that the pause did not clear it.
        void Run()
        {
            var before = obj.Transform.Position.X;
            s.Step();
            moves.Add(obj.Transform.Position.X > before);
        }

        Run();
        body.Constraints = RigidbodyConstraints.None;
        Run();
        body.Enabled = false;
        Run();
        body.Enabled = true;
        Run();
        obj.SetActive(false);
        Run();
        obj.SetActive(true);
        // Bodies that come and go before it take other places in the world's list of bodies.
        s.World.Destroy(others[0]);
        Run();
        // Freezing a different body must not stop this one, so the next run still expects
        // movement.
        others[1].GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeAll;
        Run();
        body.Constraints = RigidbodyConstraints.FreezeAll;
        Run();

        Assert.Equal([false, true, false, true, false, true, true, false], moves);
        // This body is never touched, so its speed of 1 over the eight runs gives 8/60, however
        // the other bodies came and went.
        Assert.Equal(8f / 60f, others[2].Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void A_velocity_change_applies_at_once_whatever_the_mass()
    {
        var s = new PhysicsScene();
        var obj = new SceneObject(s.World, "Body");
        var body = obj.AddComponent(new Rigidbody { Mass = 10f, UseGravity = false, Velocity = new Vector3(1f, 0f, 0f) });

        // No step runs in this test, so both calls must alter Velocity directly. The mass of 10 is
        // ignored here, but divides the impulse below: 10 / 10 adds 1 along z.
        body.AddForce(new Vector3(-5f, 5f, 0f), ForceMode.VelocityChange);
        Assert.Equal(new Vector3(-4f, 5f, 0f), body.Velocity);
        body.AddForce(new Vector3(0f, 0f, 10f), ForceMode.Impulse);
        Assert.Equal(new Vector3(-4f, 5f, 1f), body.Velocity);
    }

    [Fact]
    public void A_released_body_carries_its_child_colliders_into_contact()
    {
        var s = new PhysicsScene();
        var unit = s.Box("Unit", new Vector3(0f, 0f, -3f), body: true);
        // The edge's front lies 0.1 ahead of the unit's own box, whose front is at z = -2.5, so
        // the child collider must be the first to meet the wall.
        s.Box("Edge", new Vector3(0f, 0f, -2.45f), new Vector3(1f, 0.2f, 0.1f), parent: unit);
        s.Box("Wall", Vector3.Zero, new Vector3(10f, 1f, 1f));

        s.Step();
        // The body starts frozen, so a step leaves it in place until its constraints are lifted
        // below.
        Assert.Equal(new Vector3(0f, 0f, -3f), unit.Transform.Position);

        var body = unit.GetComponent<Rigidbody>()!;
        body.Constraints = RigidbodyConstraints.None;
        body.UseGravity = false;
        body.AddForce(new Vector3(0f, 0f, 6f), ForceMode.VelocityChange);

        // 6 units a second: the edge (front at z = -2.4) reaches the wall (z = -0.5) after 19 steps.
        var calls = new List<string>();
        // Stops at the first step that reports anything, so calls holds just that step's contacts;
        // the limit of 25 ends the loop if none comes.
        for (var i = 0; i < 25 && calls.Count == 0; i++) calls = s.Step();
        Assert.Equal(["Edge enter Wall", "Wall enter Edge"], calls);
        // Nineteen steps of 0.1 take the unit from -3 to -1.1, and the range allows half a step
        // either way.
        Assert.InRange(unit.Transform.Position.Z, -1.15f, -1.05f);
        // The unit's own box follows a few steps later.
        for (var i = 0; i < 10 && !calls.Contains("Unit enter Wall"); i++) calls = s.Step();
        Assert.Contains("Unit enter Wall", calls);
    }
}
