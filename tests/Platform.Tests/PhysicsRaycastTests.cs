/*
 * Casts rays through small scenes of boxes and checks which box comes back, with its distance,
 * point and normal. Each test builds its own PhysicsScene, places boxes through it, casts once to
 * set a baseline or straight away, and compares the hit with numbers worked out from the box
 * faces. Several tests change a box or its parents and cast again with no Step between, because a
 * ray must answer from the scene as it stands. Step is called only where destruction, registration
 * order or world bounds are under test.
 */
using System.Numerics;

namespace Lanefall.Platform.Tests;

public sealed class PhysicsRaycastTests
{
    /// <summary>
    /// A layer is a bit position, not a mask: FarLayer = 2 becomes the mask 1 &lt;&lt; 2 = 4 in the
    /// rows below.
    /// </summary>
    private const int NearLayer = 1;
    private const int FarLayer = 2;

    /// <summary>Near: a unit box at z = 5 on layer 1. Far: a box of size 2 at z = 10 on layer 2.</summary>
    private static PhysicsScene Lane(out SceneObject near, out SceneObject far)
    {
        var s = new PhysicsScene();
        near = s.Box("Near", new Vector3(0f, 0f, 5f), layer: NearLayer);
        far = s.Box("Far", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f), layer: FarLayer);
        return s;
    }

    /// <summary>
    /// Near covers z 4.5 to 5.5 and Far 9 to 11, and the distances follow from those faces. From 5
    /// forwards, Far's front is 9 - 5 = 4 away; from 20 backwards, its rear face is 20 - 11 = 9
    /// away.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, float.PositiveInfinity, PhysicsWorld.AllLayers, "Near", 4.5f)]
    [InlineData(0f, 3f, float.PositiveInfinity, PhysicsWorld.AllLayers, "Near", 4.5f)]    // direction need not be unit length
    [InlineData(0f, 1f, float.PositiveInfinity, 1 << FarLayer, "Far", 9f)]                // the mask skips the nearer box
    [InlineData(0f, 1f, 4.5f, PhysicsWorld.AllLayers, "Near", 4.5f)]                      // maximum distance is inclusive
    [InlineData(0f, 1f, 4f, PhysicsWorld.AllLayers, null, 0f)]
    [InlineData(0f, -1f, float.PositiveInfinity, PhysicsWorld.AllLayers, null, 0f)]       // boxes behind the origin
    [InlineData(5f, 1f, float.PositiveInfinity, PhysicsWorld.AllLayers, "Far", 4f)]       // origin inside Near
    [InlineData(5.5f, 1f, float.PositiveInfinity, PhysicsWorld.AllLayers, "Far", 3.5f)]   // origin on Near's face
    [InlineData(5f, -1f, float.PositiveInfinity, 1 << NearLayer, null, 0f)]
    [InlineData(20f, -1f, float.PositiveInfinity, PhysicsWorld.AllLayers, "Far", 9f)]     // from the other side
    public void A_ray_hits_the_nearest_box_in_its_mask_and_range_that_does_not_hold_its_origin(
        float originZ, float directionZ, float maxDistance, int mask, string? expected, float distance)
    {
        var s = Lane(out _, out _);

        // Distances are in world units, not multiples of the direction: the row with direction 3
        // still expects 4.5.
        var hit = s.Physics.Raycast(new Ray(new Vector3(0f, 0f, originZ), new Vector3(0f, 0f, directionZ)), out var h, maxDistance, mask);

        Assert.Equal(expected is not null, hit);
        // On a miss the hit is not looked at, so the distance 0 in the null rows is only a filler.
        if (expected is null) return;
        Assert.Equal(expected, h.GameObject.Name);
        Assert.Same(h.GameObject.Transform, h.Transform);
        Assert.Equal(distance, h.Distance, 1e-4f);
        // Only the sign of the direction counts, as its length may be 3. From 20 looking back: 20
        // - 9 = 11, Far's rear face.
        Assert.Equal(originZ + MathF.Sign(directionZ) * distance, h.Point.Z, 1e-4f);
        Assert.Equal(new Vector3(0f, 0f, -MathF.Sign(directionZ)), h.Normal);
    }

    /// <summary>
    /// Near would be hit first at 4.5. Getting Far instead shows that Near was skipped and that the
    /// ray itself still works.
    /// </summary>
    [Theory]
    [InlineData("collider disabled")]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    [InlineData("object destroyed")]
    [InlineData("trigger, triggers not queried")]
    public void A_ray_passes_through_boxes_that_take_no_part(string how)
    {
        var s = Lane(out var near, out _);
        var parent = new SceneObject(s.World, "Parent");
        // Near hangs under a parent in every case, but only "parent inactive" makes use of it.
        near.Transform.SetParent(parent.Transform);
        switch (how)
        {
            case "collider disabled": near.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "object inactive": near.SetActive(false); break;
            case "parent inactive": parent.SetActive(false); break;
            // Destruction is checked after a step; the other cases must take effect on the very
            // next ray.
            case "object destroyed": near.Destroy(); s.Step(); break;
            case "trigger, triggers not queried":
                near.GetComponent<BoxCollider>()!.IsTrigger = true;
                s.Physics.QueriesHitTriggers = false;
                break;
        }

        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal("Far", h.GameObject.Name);
    }

    [Fact]
    public void A_ray_sees_boxes_where_they_are_now_not_where_the_last_step_left_them()
    {
        var s = Lane(out var near, out _);
        // This step gives the world a chance to record the old places. Everything changed below
        // comes after it, so an answer from recorded state would show up as a wrong name or
        // distance.
        s.Step();
        near.Transform.Position = new Vector3(0f, 0f, 2f);
        near.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 1f, 2f);
        // Added covers z 0.4 to 0.6 and stands in front of Near, though no step has run since it
        // was made.
        var added = s.Box("Added", new Vector3(0f, 0f, 0.5f), new Vector3(1f, 1f, 0.2f));

        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Same(added, h.GameObject);
        Assert.Equal(0.4f, h.Distance, 1e-4f);
        added.SetActive(false);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        // Near is now 2 deep around z = 2, so its front face is at 2 - 1 = 1.
        Assert.Equal(("Near", 1f), (h.GameObject.Name, h.Distance));
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(-1f, false)]    // Second now lies ahead of First along the sweep
    [InlineData(-1f, true)]     // First left the search and came back
    public void Of_boxes_hit_at_the_same_distance_the_one_registered_first_wins_wherever_they_have_moved(float secondZ, bool firstOffAndOn)
    {
        var s = new PhysicsScene();
        // First covers z -2 to 2. Second, also 4 long, covers -1 to 3 when moved to 1 and -3 to 1
        // when moved to -1, so a ray at z = 0.25 crosses both each time.
        var first = s.Box("First", Vector3.Zero, new Vector3(1f, 1f, 4f));
        var second = s.Box("Second", new Vector3(0f, 0f, 3f), new Vector3(1f, 1f, 4f));
        s.Step();
        second.Transform.Position = new Vector3(0f, 0f, secondZ);
        if (firstOffAndOn)
        {
            first.SetActive(false);
            // The step between off and on lets the world run a frame without First. It must still
            // win the tie afterwards, so leaving and coming back does not cost it its place.
            s.Step();
            first.SetActive(true);
        }
        s.Step();

        // Both tops lie at y = 0.5: the ray meets them at the same distance.
        Assert.True(s.Physics.Raycast(new Vector3(0f, 5f, 0.25f), -Vector3.UnitY, out var h));
        Assert.Equal(("First", 4.5f), (h.GameObject.Name, h.Distance));
    }

    [Theory]
    [InlineData("parent moved")]
    [InlineData("parent moved twice")]
    [InlineData("parent moved, child read, parent moved again")]
    [InlineData("grandparent moved")]
    [InlineData("moved under another parent")]
    [InlineData("layer changed")]
    public void A_ray_after_a_ray_sees_what_changed_in_between(string change)
    {
        var s = new PhysicsScene();
        s.Box("Far", new Vector3(0f, 0f, 20f));
        var grandparent = new SceneObject(s.World, "Grandparent");
        var parent = new SceneObject(s.World, "Parent");
        parent.Transform.SetParent(grandparent.Transform);
        // Box starts 10 to the side of the ray, and each move has to bring it to x = 0. For the
        // layer case it stands on the ray from the start, but on layer 3, outside the mask.
        var box = s.Box("Box", new Vector3(10f, 0f, 5f), parent: parent, layer: change == "layer changed" ? 3 : 0);
        if (change == "layer changed") box.Transform.Position = new Vector3(0f, 0f, 5f);
        const int mask = 1 << 0;
        // The first ray is part of the test: it makes the physics look at Box where it can't be
        // hit. Anything kept from this look and not refreshed would make the second ray return Far
        // again.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var before, 100f, mask));
        Assert.Equal("Far", before.GameObject.Name);

        switch (change)
        {
            case "parent moved": parent.Transform.Position = new Vector3(-10f, 0f, 0f); break;
            case "parent moved twice":
                parent.Transform.Position = new Vector3(-5f, 0f, 0f);
                parent.Transform.Position = new Vector3(-10f, 0f, 0f);
                break;
            case "parent moved, child read, parent moved again":
                parent.Transform.Position = new Vector3(-5f, 0f, 0f);
                // The value is thrown away; the read matters because it works out the child's
                // position between the two moves. Without it this case would be the same as the
                // one above.
                _ = box.Transform.Position;
                parent.Transform.Position = new Vector3(-10f, 0f, 0f);
                break;
            case "grandparent moved": grandparent.Transform.Position = new Vector3(-10f, 0f, 0f); break;
            case "moved under another parent":
                var other = new SceneObject(s.World, "Other");
                other.Transform.Position = new Vector3(-10f, 0f, 0f);
                // Keeping the local position would already put Box at the right place if it was
                // (10, 0, 5); the next line sets it outright, so the world x is -10 + 10 = 0.
                box.Transform.SetParent(other.Transform, worldPositionStays: false);
                box.Transform.LocalPosition = new Vector3(10f, 0f, 5f);
                break;
            case "layer changed": box.Layer = 0; break;
        }

        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var after, 100f, mask));
        Assert.Equal(("Box", 4.5f), (after.GameObject.Name, after.Distance));
    }

    [Fact]
    public void A_unit_looking_down_from_its_own_centre_finds_the_unit_below_it()
    {
        const int unitLayer = 8;
        var s = new PhysicsScene();
        // The ray starts at Upper's centre, y = 3, so Upper holds the origin and must not be hit
        // itself.
        var upper = s.Box("Upper", new Vector3(0f, 3f, 0f), new Vector3(1.8f, 1.8f, 1.8f), body: true, layer: unitLayer);
        // Outline strips at the unit's edges, children of the unit.
        s.Box("Strip", new Vector3(0.85f, 3f, 0f), new Vector3(0.1f, 0.2f, 1.8f), parent: upper, layer: unitLayer);
        var lower = s.Box("Lower", Vector3.Zero, new Vector3(1.8f, 1.8f, 1.8f), body: true, layer: unitLayer);
        s.Box("Ground", new Vector3(0f, -1f, 0f), new Vector3(40f, 0.2f, 40f), layer: 0);

        Assert.True(s.Physics.Raycast(upper.Transform.Position, -Vector3.UnitY, out var h, 100f, 1 << unitLayer));
        Assert.Same(lower.Transform, h.Transform);
        Assert.Equal(0.9f, h.Point.Y, 1e-4f);
        // Lower's top is at 0.9, and 3 - 0.9 = 2.1.
        Assert.Equal(2.1f, h.Distance, 1e-4f);
        Assert.Equal(Vector3.UnitY, h.Normal);

        // With Lower off nothing is left to hit: Upper holds the origin, the strip lies to the
        // side, and Ground is on layer 0, outside the mask.
        lower.SetActive(false);
        Assert.False(s.Physics.Raycast(upper.Transform.Position, -Vector3.UnitY, out _, 100f, 1 << unitLayer));
    }

    /// <summary>
    /// The second ray keeps x - z at 1.2. The bounding square reaches 1.414 in that direction but
    /// the box only 0.707, so a test against world bounds alone would report a false hit.
    /// </summary>
    [Fact]
    public void A_turned_box_is_hit_on_its_own_faces()
    {
        var s = new PhysicsScene();
        var box = s.Box("Turned", Vector3.Zero);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

        // Seen from above the box is a diamond |x| + |z| <= 0.707.
        Assert.True(s.Physics.Raycast(new Vector3(0.6f, 0f, -5f), Vector3.UnitZ, out var h));
        // At x = 0.6 the slanted face lies at z = -(0.7071 - 0.6) = -0.1071, so the ray travels
        // about 4.893 from z = -5.
        Assert.Equal(5f - (0.7071f - 0.6f), h.Distance, 1e-3f);
        Assert.Equal(0.7071f, h.Normal.X, 1e-3f);
        Assert.Equal(-0.7071f, h.Normal.Z, 1e-3f);

        // Crosses the diamond's bounding square but passes the box by.
        Assert.False(s.Physics.Raycast(new Vector3(-4.4f, 0f, -5.6f), new Vector3(1f, 0f, 1f), out _));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(0f, 0f, 1f, float.NaN)]
    [InlineData(0f, 0f, 1f, -1f)]
    [InlineData(float.NaN, 0f, 1f, 10f)]
    public void A_ray_without_a_direction_or_range_hits_nothing(float x, float y, float z, float maxDistance)
    {
        // Near stands 4.5 ahead along +z, within the range of 10, so it is the zero, NaN or
        // negative value in each row that must cause the miss.
        var s = Lane(out _, out _);
        Assert.False(s.Physics.Raycast(Vector3.Zero, new Vector3(x, y, z), out _, maxDistance));
    }

    // Unturned boxes are measured without a rotation matrix: whatever the path, a ray finds the box's face where
    // its world bounds put it, before and after its parent moves.
    [Theory]
    [InlineData("none", 1f)]
    [InlineData("none, negative zeros", 1f)]
    [InlineData("right angle about y", 1f)]
    [InlineData("half turn", 1f)]
    [InlineData("none", -2f)]                     // mirrored by a negative scale
    [InlineData("none", 0.25f)]
    public void A_ray_meets_an_unturned_or_square_turned_box_at_its_world_bounds(string turn, float scale)
    {
        // A right angle about y swaps the box's width and depth: at scale 1 the side along z is
        // then 1 long instead of 3.
        var rotation = turn switch
        {
            "none" => Quaternion.Identity,
            "none, negative zeros" => new Quaternion(-0f, -0f, -0f, 1f),
            "right angle about y" => new Quaternion(0f, MathF.Sqrt(0.5f), 0f, MathF.Sqrt(0.5f)),
            _ => new Quaternion(0f, 1f, 0f, 0f),
        };
        var s = new PhysicsScene();
        var parent = new SceneObject(s.World, "Parent");
        parent.Transform.LocalPosition = new Vector3(0.5f, -1f, 3f);
        parent.Transform.LocalScale = new Vector3(scale, 1.5f, scale);
        var box = s.Box("Box", new Vector3(0.25f, 0f, 2f), new Vector3(1f, 2f, 3f), parent: parent);
        box.Transform.LocalRotation = rotation;
        var collider = box.GetComponent<BoxCollider>()!;
        // The centre is off the object's origin on purpose, so that a turn or a negative scale
        // moves the box as well as turning it, and a wrong sign changes the distance.
        collider.Center = new Vector3(0.1f, 0.2f, -0.3f);

        // The first pass adds 0 and measures the box where it was placed; the second moves the
        // parent by 1.75 along z.
        foreach (var move in (ReadOnlySpan<float>)[0f, 1.75f])
        {
            parent.Transform.LocalPosition += new Vector3(0f, 0f, move);
            s.Step();
            var bounds = collider.WorldBounds;
            var origin = new Vector3(bounds.Center.X, bounds.Center.Y, -50f);

            Assert.True(s.Physics.Raycast(new Ray(origin, Vector3.UnitZ), out var h));
            Assert.Equal(bounds.Min.Z - origin.Z, h.Distance, 1e-4f);
            // The same line is cast from the other end, so both the near and the far face are
            // compared with the bounds.
            Assert.True(s.Physics.Raycast(new Ray(origin with { Z = 50f }, -Vector3.UnitZ), out h));
            Assert.Equal(50f - bounds.Max.Z, h.Distance, 1e-4f);
        }
    }
}
