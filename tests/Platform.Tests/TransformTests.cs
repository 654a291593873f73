/*
 * Puts transforms through long seeded runs of changes and compares them with values worked out
 * independently. The first test reads world values and checks them against Expected, which climbs
 * to the root and combines local values on the way back. The second sets world values and checks
 * the local ones that result, and the third holds a KeptTurn against the plain rotation setter.
 * The comparisons are exact, so the formulas here must round just as Transform does; an equivalent
 * formula in another order may fail.
 */
using System.Numerics;

namespace Lanefall.Platform.Tests;

public sealed class TransformTests
{
    private readonly World _world = new();

    // What a transform's world values must be: its parent's, combined with its own local ones, in the engine's
    // portable maths (the vector library's may round otherwise, processor by processor).
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Expected(Transform t)
    {
        // At a root the local values are the world values, which ends the recursion.
        if (t.Parent is null) return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        var (p, r, s) = Expected(t.Parent);
        // The local position is scaled by the parent's world scale, then turned, then moved. With
        // a parent at (1, 0, 0), scale 2 and no turn, a local (0, 1, 0) lands at (1, 2, 0).
        return (p + PortableMath.Rotate(t.LocalPosition * s, r), PortableMath.Multiply(r, t.LocalRotation), s * t.LocalScale);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void World_values_follow_every_move_read_and_reparenting_of_a_tree(int seed)
    {
        var random = new Random(seed);
        var nodes = new List<Transform> { new SceneObject(_world, "Root").Transform };
        for (var i = 1; i < 16; i++)
        {
            var o = new SceneObject(_world, "Node" + i);
            // The parent is picked from nodes already in the list, so the tree cannot start with a
            // loop.
            o.Transform.SetParent(nodes[random.Next(nodes.Count)], worldPositionStays: false);
            nodes.Add(o.Transform);
        }
        Vector3 Any() => new(random.Next(-4, 5), random.Next(-4, 5), random.Next(-4, 5));

        for (var step = 0; step < 3_000; step++)
        {
            var t = nodes[random.Next(nodes.Count)];
            switch (random.Next(6))
            {
                case 0: t.LocalPosition = Any(); break;
                case 1: t.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.Next(8), random.Next(8), 0f); break;
                // One number, 1 or 2, for all three axes, so a scale set here is never zero or
                // uneven.
                case 2: t.LocalScale = new Vector3(random.Next(1, 3)); break;
                case 3:
                    var parent = nodes[random.Next(nodes.Count)];
                    // A parent that lies below t is passed over: the loop would have no root, and
                    // Expected would never return.
                    if (!parent.IsChildOf(t)) t.SetParent(random.Next(3) == 0 ? null : parent, worldPositionStays: random.Next(2) == 0);
                    break;
                // Two of the six draws come here, so reads fall between runs of changes of varying
                // length and meet values that were read before and have since gone out of date.
                default:
                    var (p, r, s) = Expected(t);
                    Assert.Equal(p, t.Position);
                    Assert.Equal(r, t.Rotation);
                    Assert.Equal(s, t.LossyScale);
                    break;
            }
        }
        // Reads every node once more, those not looked at since their last change among them.
        foreach (var t in nodes) Assert.Equal(Expected(t).Position, t.Position);
    }

    // Setting world values undoes the parent's world turn and scale as they are now, however often and from how
    // high up they changed since the last setting.
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void World_space_setters_undo_the_parents_current_turn_and_scale(int seed)
    {
        var random = new Random(seed);
        var top = new SceneObject(_world, "Top").Transform;
        var parent = new SceneObject(_world, "Parent").Transform;
        var child = new SceneObject(_world, "Child").Transform;
        parent.SetParent(top, worldPositionStays: false);
        child.SetParent(parent, worldPositionStays: false);
        Quaternion AnyTurn() => Quaternion.CreateFromYawPitchRoll(random.Next(8), random.Next(8), 0f);
        for (var step = 0; step < 2_000; step++)
        {
            switch (random.Next(4))
            {
                case 0: top.LocalRotation = AnyTurn(); break;
                case 1: parent.LocalRotation = AnyTurn(); break;
                // Never zero, as the check below divides by the parent's world scale.
                case 2: parent.LocalScale = new Vector3(random.Next(1, 3)); break;
                default:
                    var world = new Vector3(random.Next(-4, 5), random.Next(-4, 5), random.Next(-4, 5));
                    var turn = AnyTurn();
                    child.Position = world;
                    child.Rotation = turn;
                    // The reverse of Expected: take off the parent's position, undo its turn, then
                    // divide by its scale. With a parent at (1, 0, 0), scale 2 and no turn, a
                    // world (5, 0, 0) becomes a local (2, 0, 0).
                    var unturn = PortableMath.Inverse(parent.Rotation);
                    var p = PortableMath.Rotate(world - parent.Position, unturn);
                    var s = parent.LossyScale;
                    Assert.Equal(new Vector3(p.X / s.X, p.Y / s.Y, p.Z / s.Z), child.LocalPosition);
                    Assert.Equal(PortableMath.Normalize(PortableMath.Multiply(unturn, turn)), child.LocalRotation);
                    break;
            }
        }
    }

    // A turn set every frame keeps what it worked out; turning the parent, asking another turn, or a turn changed
    // by hand in between must each be seen, the child ending where the plain setter would put it, to the bit.
    [Fact]
    public void A_kept_turn_sets_what_the_rotation_setter_sets_as_the_parent_and_the_turn_change()
    {
        var parent = new SceneObject(_world, "Parent").Transform;
        // Kept and Plain share a parent, so the same world turn must give both the same local
        // rotation.
        var kept = new SceneObject(_world, "Kept").Transform;
        var plain = new SceneObject(_world, "Plain").Transform;
        kept.SetParent(parent, worldPositionStays: false);
        plain.SetParent(parent, worldPositionStays: false);
        // Lives outside the loop and is passed by reference, so what one step works out is there
        // for the next.
        var turn = default(KeptTurn);
        var random = new Random(5);
        Quaternion Any() => Quaternion.CreateFromYawPitchRoll(random.Next(8), random.Next(8), 0f);
        var target = Any();
        for (var step = 0; step < 200; step++)
        {
            // Remainder 0 changes nothing, so from step 4 on it asks for the same turn under the
            // same parent again. The others change the parent, the target or the child's own
            // rotation, one at a time.
            switch (step % 4)
            {
                case 1: parent.Rotation = Any(); break;
                case 2: target = Any(); break;
                // Parent and target are unchanged here, so a setter that only compared those two
                // and returned early would leave this rotation in place.
                case 3: kept.LocalRotation = Any(); break;
            }
            kept.SetRotation(target, ref turn);
            plain.Rotation = target;
            // Compares bits, as ordinary equality would let 0 and -0 pass for the same.
            Assert.True(PortableMath.SameBits(plain.LocalRotation, kept.LocalRotation), $"step {step}");
        }
    }
}
