using System.Numerics;

namespace Lanefall.Platform.Tests;

public sealed class PhysicsContactTests
{
    /// <summary>
    /// Gives the conditional expressions below their type: a collection expression such as ["A
    /// enter B"] has none of its own, so it takes string[] from this operand.
    /// </summary>
    private static readonly string[] None = [];

    [Theory]
    [InlineData(-0.5f, true)]   // overlapping
    [InlineData(0f, true)]      // faces touching
    [InlineData(0.009f, true)]  // closer than the contact offset
    [InlineData(0.02f, false)]
    [InlineData(0.5f, false)]
    public void Boxes_touch_within_the_contact_offset(float gap, bool touching)
    {
        var s = new PhysicsScene();
        s.Box("A", Vector3.Zero, body: true);
        // The boxes are one unit wide, so A's face is at 0.5 and B's at 0.5 + gap. With a gap of
        // 0.009 B starts at 0.509 and still counts as touching.
        s.Box("B", new Vector3(1f + gap, 0f, 0f));

        Assert.Equal(touching ? ["A enter B", "B enter A"] : None, s.Step());
    }

    [Fact]
    public void A_contact_begins_continues_and_ends_on_both_sides_with_the_other_object()
    {
        var s = new PhysicsScene();
        var mover = s.Box("A", new Vector3(0f, 0f, -3f), body: true);
        var wall = s.Box("B", Vector3.Zero, size: new Vector3(4f, 1f, 1f));

        Assert.Empty(s.Step());
        // The mover now spans z = -1 to 0 and the wall -0.5 to 0.5, so they overlap from -0.5 to
        // 0.
        mover.Transform.Position = new Vector3(1f, 0f, -0.5f);
        Assert.Equal(["A enter B", "B enter A"], s.Step());

        var seenByA = mover.GetComponent<ContactRecorder>()!.LastCollision!.Value;
        Assert.Same(wall, seenByA.Other);
        Assert.Same(wall.Transform, seenByA.Transform);
        // Other and Transform describe the object that was met, but Collider is the receiver's
        // own.
        Assert.Same(mover.GetComponent<BoxCollider>(), seenByA.Collider);
        // Rigidbody belongs to the other side: the wall has none, so A sees null, while the wall
        // sees A's body in the next check.
        Assert.Null(seenByA.Rigidbody);
        Assert.Same(mover.GetComponent<Rigidbody>(), wall.GetComponent<ContactRecorder>()!.LastCollision!.Value.Rigidbody);
        // The point is the middle of the overlap: x = 1 because the wall is wider than the mover,
        // and z halfway between -0.5 and 0.
        Assert.Equal(new Vector3(1f, 0f, -0.25f), seenByA.Point, new Vector3Comparer(1e-4f));

        Assert.Equal(["A stay B", "B stay A"], s.Step());
        // Moving while still overlapping must go on as a stay, not as an exit followed by a new
        // enter.
        mover.Transform.Position = new Vector3(1f, 0f, 0.2f);
        Assert.Equal(["A stay B", "B stay A"], s.Step());
        mover.Transform.Position = new Vector3(1f, 0f, 3f);
        Assert.Equal(["A exit B", "B exit A"], s.Step());
        // An ended contact is reported once and then forgotten, so the next step is silent and the
        // count is back to zero.
        Assert.Empty(s.Step());
        Assert.Equal(0, s.Physics.ContactCount);
    }

    /// <summary>
    /// Each case overlaps A and B by half a unit, so the shapes would meet in all of them. What
    /// decides the result is whether at least one side has a body, whether both belong to the same
    /// body, and whether their layers may collide.
    /// </summary>
    [Theory]
    [InlineData("body and static", true)]
    [InlineData("two bodies", true)]
    [InlineData("two statics", false)]
    [InlineData("body on an ancestor", true)]
    [InlineData("two colliders of one body", false)]
    [InlineData("child with a body of its own", true)]
    [InlineData("layers kept apart", false)]
    public void A_pair_needs_a_body_two_bodies_and_layers_that_meet(string pair, bool contacts)
    {
        var s = new PhysicsScene();
        var far = new Vector3(50f, 0f, 0f);
        var root = new SceneObject(s.World, "Root");
        SceneObject a;
        switch (pair)
        {
            case "body and static":
                a = s.Box("A", Vector3.Zero, body: true);
                s.Box("B", new Vector3(0.5f, 0f, 0f));
                break;
            case "two bodies":
                a = s.Box("A", Vector3.Zero, body: true);
                s.Box("B", new Vector3(0.5f, 0f, 0f), body: true);
                break;
            case "two statics":
                a = s.Box("A", Vector3.Zero);
                s.Box("B", new Vector3(0.5f, 0f, 0f));
                break;
            case "body on an ancestor":
                root.AddComponent(new Rigidbody { Constraints = RigidbodyConstraints.FreezeAll });
                // Root has a recorder but no collider. A call sent to the body's object instead of
                // the collider's would be logged under Root and fail the comparison below.
                root.AddComponent(new ContactRecorder(s.Events));
                a = s.Box("A", Vector3.Zero, parent: root);
                s.Box("B", new Vector3(0.5f, 0f, 0f));
                break;
            case "two colliders of one body":
                a = s.Box("A", Vector3.Zero, body: true);
                // B has no body of its own, so it belongs to A's body, and two parts of one body
                // make no contact.
                s.Box("B", new Vector3(0.5f, 0f, 0f), parent: a);
                break;
            case "child with a body of its own":
                a = s.Box("A", Vector3.Zero, body: true);
                s.Box("B", new Vector3(0.5f, 0f, 0f), body: true, parent: a);
                break;
            case "layers kept apart":
                s.Physics.SetLayerCollision(3, 5, false);
                a = s.Box("A", Vector3.Zero, body: true, layer: 3);
                s.Box("B", new Vector3(0.5f, 0f, 0f), layer: 5);
                // Other layers still meet layer 5.
                s.Box("C", far, body: true, layer: 4);
                s.Box("D", far, layer: 5);
                break;
            default:
                throw new ArgumentException(pair);
        }
        _ = a;

        // C and D exist for the layer case and are checked separately. Calls to Root are not
        // filtered out, so a stray one would still show.
        var calls = s.Step().Where(c => !c.Contains('C') && !c.Contains('D')).ToList();
        // Contacts go to the colliders' own objects only, never to the body's object.
        Assert.Equal(contacts ? ["A enter B", "B enter A"] : None, calls);
        if (pair == "layers kept apart")
        {
            // The pair was switched off as (3, 5) and is asked for as (5, 3): the setting holds in
            // both orders.
            Assert.False(s.Physics.GetLayerCollision(5, 3));
            Assert.Equal(["C enter D", "D enter C"], s.Events.Where(c => c.Contains('C')).Order(StringComparer.Ordinal));
        }
    }

    // A host that logs rather than throws: a throwing handler is written to the log and the contact goes on, heard by
    // the other side, by the thrower's other listener if it has one, and at the next step, in every phase.
    [Theory]
    [InlineData("enter", false, 1)]
    [InlineData("stay", false, 1)]
    [InlineData("stay", false, 2)]
    [InlineData("exit", false, 2)]
    [InlineData("trigger-stay", true, 1)]
    public void A_handler_that_throws_is_logged_and_the_contact_goes_on(string phase, bool trigger, int listeners)
    {
        var s = new PhysicsScene();
        s.World.ThrowOnException = false;
        var logged = new List<string>();
        s.World.Log.LineWritten += logged.Add;
        var a = s.Box("A", Vector3.Zero, body: true, trigger: trigger);
        var b = s.Box("B", new Vector3(0.5f, 0f, 0f));
        a.GetComponent<ContactRecorder>()!.OnCall = (p, _) =>
        {
            if (p == phase) throw new InvalidOperationException("boom " + p);
        };
        var second = new List<string>();
        if (listeners == 2) a.AddComponent(new ContactRecorder(second));

        // Begins, goes on, ends.
        var calls = s.Step().Concat(s.Step()).ToList();
        b.Transform.Position = new Vector3(5f, 0f, 0f);
        calls.AddRange(s.Step());

        Assert.Contains($"A {phase} B", calls);
        Assert.Contains($"B {phase} A", calls);
        if (listeners == 2) Assert.Contains($"A {phase} B", second);
        Assert.Single(logged, l => l.Contains("boom " + phase, StringComparison.Ordinal));
        Assert.Equal(0, s.Physics.ContactCount);
    }

    /// <summary>
    /// Who hears the end depends on what was switched off. With the collider alone gone, A's object
    /// is still active and gets its own exit. With the object or its parent inactive, or the object
    /// destroyed, A can no longer be called and just B hears it.
    /// </summary>
    [Theory]
    [InlineData("collider disabled", new[] { "A exit B", "B exit A" })]
    [InlineData("object deactivated", new[] { "B exit A" })]
    [InlineData("object destroyed", new[] { "B exit A" })]
    [InlineData("collider destroyed", new[] { "A exit B", "B exit A" })]
    [InlineData("parent deactivated", new[] { "B exit A" })]
    public void A_collider_that_stops_taking_part_ends_its_contacts(string how, string[] ends)
    {
        var s = new PhysicsScene();
        var parent = new SceneObject(s.World, "Parent");
        var a = s.Box("A", Vector3.Zero, body: true, parent: parent);
        s.Box("B", new Vector3(0.5f, 0f, 0f));
        s.Step();

        var collider = a.GetComponent<BoxCollider>()!;
        switch (how)
        {
            case "collider disabled": collider.Enabled = false; break;
            case "object deactivated": a.SetActive(false); break;
            case "object destroyed": a.Destroy(); break;
            case "collider destroyed": collider.DestroySelf(); break;
            case "parent deactivated": parent.SetActive(false); break;
        }
        // Destruction happens at the end of the frame it was asked in, after that frame's step.
        var first = s.Step();
        var second = s.Step();
        // A destroyed collider still takes part in the first step, so its end shows up in the
        // second and the silence in the third. The other cases end at once, which moves both
        // checks one step earlier.
        Assert.Equal(ends, how.EndsWith("destroyed", StringComparison.Ordinal) ? second : first);
        Assert.Empty(how.EndsWith("destroyed", StringComparison.Ordinal) ? s.Step() : second);
        Assert.Equal(0, s.Physics.ContactCount);

        // Switched back on, the boxes meet again.
        switch (how)
        {
            case "collider disabled": collider.Enabled = true; break;
            case "object deactivated": a.SetActive(true); break;
            case "parent deactivated": parent.SetActive(true); break;
            // What was destroyed can't be switched back on, so those two cases stop before the
            // last check.
            default: return;
        }
        Assert.Equal(["A enter B", "B enter A"], s.Step());
    }

    [Fact]
    public void Moves_reach_every_collider_of_an_object_as_its_colliders_come_and_go()
    {
        var s = new PhysicsScene();
        s.Box("Wall", Vector3.Zero);
        var mover = s.Box("M", new Vector3(-10f, 0f, 0f), body: true);
        var near = mover.GetComponent<BoxCollider>()!;
        // This collider sits 5 ahead of its object in z. With the object at z = -5 it lies on the
        // wall while the first collider is well clear, so a contact proves that the second one
        // followed the move.
        var far = mover.AddComponent(new BoxCollider { Center = new Vector3(0f, 0f, 5f) });
        Assert.Empty(s.Step());

        // Two colliders: either one meets the wall.
        mover.Transform.Position = new Vector3(0f, 0f, -5f);
        Assert.Equal(["M enter Wall", "Wall enter M"], s.Step());
        mover.Transform.Position = new Vector3(-10f, 0f, 0f);
        Assert.Equal(["M exit Wall", "Wall exit M"], s.Step());

        // One left: it still follows the object, and the removed one meets nothing, even once another object's
        // collider has taken its place.
        near.DestroySelf();
        // Lets the destruction take effect before O's collider is added, so that the place is
        // already free.
        s.Step();
        var other = s.Box("O", new Vector3(30f, 0f, 0f));
        // At the origin the destroyed collider would lie right on the wall, while the remaining
        // one is at z = 5. Any call would mean that the old one is still followed.
        mover.Transform.Position = new Vector3(0f, 0f, 0f);
        Assert.Empty(s.Step());
        mover.Transform.Position = new Vector3(0f, 0f, -5f);
        Assert.Equal(["M enter Wall", "Wall enter M"], s.Step());
        // O now spans z = 0.5 to 1.5 and touches both the wall and M's collider. Wall and O have
        // no body, so no call between those two is expected.
        other.Transform.Position = new Vector3(0f, 0f, 1f);
        Assert.Equal(["M enter O", "M stay Wall", "O enter M", "Wall stay M"], s.Step());

        // None left: its contacts end and the object moves unheard; a new collider follows it again.
        far.DestroySelf();
        s.Step();
        Assert.Equal(["M exit O", "M exit Wall", "O exit M", "Wall exit M"], s.Step());
        // The destroyed collider would be at z = 0.5 and touch both Wall and O, so silence shows
        // that the move no longer reaches it.
        mover.Transform.Position = new Vector3(0f, 0f, -4.5f);
        Assert.Empty(s.Step());
        mover.AddComponent(new BoxCollider());
        // The new collider is centred on its object, so z = -1 puts its face at -0.5, level with
        // the wall's.
        mover.Transform.Position = new Vector3(0f, 0f, -1f);
        Assert.Equal(["M enter Wall", "Wall enter M"], s.Step());
    }

    [Fact]
    public void A_unit_that_destroys_itself_on_striking_a_wall_leaves_no_contact_behind()
    {
        var s = new PhysicsScene();
        var unit = s.Box("Unit", new Vector3(0f, 0f, -2f), body: true);
        s.Box("Wall", Vector3.Zero, size: new Vector3(10f, 2f, 1f));
        var neighbour = s.Box("Neighbour", new Vector3(1f, 0f, -2f), body: true);
        unit.GetComponent<ContactRecorder>()!.OnCall = (phase, other) =>
        {
            // The unit also hears its neighbour's enter in the first step, and must not destroy
            // itself on that.
            if (phase != "enter" || other.Name != "Wall") return;
            unit.Destroy();
            // Destroy waits for the end of the frame, so the collider can still be fetched after
            // it. Disabling it takes effect at once, in the middle of delivery.
            unit.GetComponent<BoxCollider>()!.Enabled = false;
        };
        Assert.Equal(["Neighbour enter Unit", "Unit enter Neighbour"], s.Step());

        unit.Transform.Position = new Vector3(0f, 0f, -0.9f);
        neighbour.Transform.Position = new Vector3(1f, 0f, -0.9f);
        // The unit's collider went off during delivery, so its continuing contact is not reported again.
        Assert.Equal(["Neighbour enter Wall", "Unit enter Wall", "Wall enter Neighbour", "Wall enter Unit"], s.Step());
        Assert.True(unit.IsDestroyed);

        // The unit is gone and receives nothing, but the two objects that touched it must still be
        // told. Neighbour's contact with the wall carries on undisturbed.
        Assert.Equal(["Neighbour exit Unit", "Neighbour stay Wall", "Wall exit Unit", "Wall stay Neighbour"], s.Step());
        // The freed slot goes to a new collider, which must not inherit the old contacts.
        s.Box("Fresh", new Vector3(20f, 0f, 0f), body: true);
        Assert.Equal(["Neighbour stay Wall", "Wall stay Neighbour"], s.Step());
    }

    [Fact]
    public void A_begin_whose_collider_a_handler_switches_off_in_the_same_step_is_dropped()
    {
        var s = new PhysicsScene();
        var mover = s.Box("M", new Vector3(0f, 0f, 0f), body: true);
        var left = s.Box("L", new Vector3(-0.9f, 0f, 0f));
        var right = s.Box("R", new Vector3(3f, 0f, 0f));
        s.Step();

        // Ends are delivered before begins: leaving L switches R off before M's begin with R is sent.
        left.GetComponent<ContactRecorder>()!.OnCall = (phase, _) =>
        {
            if (phase == "exit") right.GetComponent<BoxCollider>()!.Enabled = false;
        };
        // From here M spans x = 1.7 to 2.7. It has left L and overlaps R, which starts at 2.5, so
        // one step holds both an end and a begin.
        mover.Transform.Position = new Vector3(2.2f, 0f, 0f);
        Assert.Equal(["L exit M", "M exit L"], s.Step());
        // The dropped begin must not be remembered as a contact, or an exit without an enter would
        // follow.
        Assert.Empty(s.Step());
        Assert.Equal(0, s.Physics.ContactCount);

        right.GetComponent<BoxCollider>()!.Enabled = true;
        // The enter arrives now because the pair was never counted as touching.
        Assert.Equal(["M enter R", "R enter M"], s.Step());
    }

    [Fact]
    public void Handlers_may_deactivate_move_and_destroy_while_contacts_are_delivered()
    {
        var s = new PhysicsScene();
        var hub = s.Box("Hub", Vector3.Zero, size: new Vector3(5f, 1f, 5f));
        // Each spoke's underside is at y = 0.4, just below the hub's top at 0.5, so all six begin
        // touching the hub in the same step. Neighbouring spokes also touch each other, being one
        // unit apart.
        var spokes = Enumerable.Range(0, 6)
            .Select(i => s.Box($"S{i}", new Vector3(i - 2.5f, 0.9f, 0f), body: true))
            .ToList();
        var sideEffects = 0;
        hub.GetComponent<ContactRecorder>()!.OnCall = (phase, other) =>
        {
            if (phase != "enter") return;
            sideEffects++;
            switch (other.Name)
            {
                case "S0": other.SetActive(false); break;
                case "S1": other.Destroy(); break;
                case "S2": other.Transform.Position += new Vector3(0f, 10f, 0f); break;
                // S3 and S4 each act on the other, so the outcome depends on whose begin comes
                // first. Nothing below relies on what becomes of either.
                case "S3": spokes[4].SetActive(false); break;
                case "S4": spokes[3].Destroy(); break;
                default: other.AddComponent(new ContactRecorder(s.Events)); break;
            }
        };

        // Exits caused by the handlers, and destruction at the end of a frame, come in later
        // steps. Three steps let them run out before the quiet state is checked.
        s.Step();
        s.Step();
        s.Step();

        // If S3 comes first it switches S4 off and the hub misses S4's begin, so five calls are
        // enough.
        Assert.True(sideEffects >= 5);
        Assert.DoesNotContain(s.Step(), c => c.Contains("enter", StringComparison.Ordinal) || c.Contains("exit", StringComparison.Ordinal));
        // Whatever the order of delivery, what remains touching is what overlaps now.
        var touching = s.Step().Where(c => c.StartsWith("Hub stay", StringComparison.Ordinal)).ToList();
        Assert.Contains("Hub stay S5", touching);
        Assert.DoesNotContain("Hub stay S0", touching);
        Assert.DoesNotContain("Hub stay S1", touching);
        Assert.DoesNotContain("Hub stay S2", touching);

        // S5 gained a second recorder during delivery: both hear it now, until one is destroyed.
        Assert.Equal(2, s.Step().Count(c => c == "S5 stay Hub"));
        spokes[5].GetComponents<ContactRecorder>()[1].DestroySelf();
        s.Step();
        Assert.Equal(1, s.Step().Count(c => c == "S5 stay Hub"));
    }

    [Fact]
    public void Triggers_report_to_both_sides_and_make_no_collision_contacts()
    {
        var s = new PhysicsScene();
        var zone = s.Box("Zone", Vector3.Zero, size: new Vector3(3f, 3f, 3f), trigger: true);
        var a = s.Box("A", new Vector3(5f, 0f, 0f), body: true);

        Assert.Empty(s.Step());
        a.Transform.Position = Vector3.Zero;
        Assert.Equal(["A trigger-enter Zone", "Zone trigger-enter A"], s.Step());
        Assert.Equal(["A trigger-stay Zone", "Zone trigger-stay A"], s.Step());
        // Zone's object stays active with its collider off, so it still hears its own exit.
        zone.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal(["A trigger-exit Zone", "Zone trigger-exit A"], s.Step());
    }

    [Theory]
    [InlineData(1.10f, false)] // inside the turned box's axis-aligned bounds, but clear of the box
    [InlineData(0.85f, true)]
    public void A_turned_box_touches_by_its_own_shape_not_its_bounds(float x, bool touching)
    {
        var s = new PhysicsScene();
        var turned = s.Box("T", Vector3.Zero, body: true);
        // For x = 1.10 the corner gives 0.6 + 0.3 = 0.9, beyond the edge at 0.707 although both
        // coordinates lie inside the bounds. For x = 0.85 it gives 0.35 + 0.3 = 0.65, which is
        // inside the diamond.
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        // Seen along z the turned box is a diamond with the edge x + y = 0.707; B's lower left corner is (x - 0.5, 0.3).
        s.Box("B", new Vector3(x, 0.8f, 0f));

        Assert.Equal(touching ? ["B enter T", "T enter B"] : None, s.Step());
    }

    [Fact]
    public void A_box_is_measured_anew_when_it_turns_moves_changes_size_or_scales()
    {
        var s = new PhysicsScene();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var t = s.Box("T", new Vector3(0.25f, 0f, 0f), body: true);
        t.Transform.Rotation = turn;
        // B's lower left corner is 0.45 right of T's centre and 0.3 up: outside the diamond (x + y = 0.707), inside
        // the square.
        s.Box("B", new Vector3(1.2f, 0.8f, 0f));
        string[] enter = ["B enter T", "T enter B"], exit = ["B exit T", "T exit B"];

        Assert.Equal(None, s.Step());
        t.Transform.Rotation = Quaternion.Identity;
        Assert.Equal(enter, s.Step());
        t.Transform.Rotation = turn;
        Assert.Equal(exit, s.Step());
        // Only moved: now 0.35 right, inside the diamond.
        t.Transform.Position = new Vector3(0.35f, 0f, 0f);
        Assert.Equal(enter, s.Step());
        t.GetComponent<BoxCollider>()!.Size = new Vector3(0.6f, 0.6f, 0.6f);
        Assert.Equal(exit, s.Step());
        t.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        Assert.Equal(enter, s.Step());
    }

    [Theory]
    [InlineData(24f, 24f)]
    [InlineData(240f, 6f)] // spread along x, so the sweep runs along x
    [InlineData(6f, 240f)] // spread along z: long thin field, short windows
    [InlineData(3f, 3f)] // packed: every window holds many boxes, so where it ends falls anywhere in a block of eight
    // In lanes side by side across the sweep, boxes edge to edge with the next lane's, so that pairs straddle the
    // bounds of the strips the search splits the field into; a wider margin reaches further across them.
    [InlineData(22f, 60f, 2f)]
    [InlineData(22f, 60f, 1.3f, 0.2f)]
    // Lanes along x (the sweep runs along x, the strips along z), with boxes wider than many lanes that overlap each
    // other, and boxes switched off and on again.
    [InlineData(60f, 22f, 2f, 0.01f, true)]
    // Some boxes on a layer that meets no layer (only rays see them) until, at the third step, it meets one.
    [InlineData(24f, 24f, 0f, 0.01f, false, true)]
    public void The_broad_phase_finds_exactly_the_overlapping_pairs(
        float spreadX, float spreadZ, float lanePitch = 0f, float offset = 0.01f, bool wideAndSwitched = false,
        bool loners = false)
    {
        var s = new PhysicsScene();
        s.Physics.ContactOffset = offset;
        var random = new Random(1234);
        var boxes = new List<SceneObject>();
        var alongX = spreadX > spreadZ;
        for (var i = 0; i < 300; i++)
        {
            var size = new Vector3(0.2f + random.NextSingle() * 3f, 0.2f + random.NextSingle(), 0.2f + random.NextSingle() * 3f);
            // A lane's boxes fill it across, or half of it, or all but a gap narrower than the margin, against one
            // of its edges.
            var across = lanePitch * (i % 3 == 0 ? 0.5f : 1f) - (i % 3 == 2 ? offset / 3f : 0f);
            if (lanePitch > 0f && alongX) size.Z = across;
            else if (lanePitch > 0f) size.X = across;
            var box = s.Box($"X{i}", Place(random, spreadX, spreadZ, lanePitch, size), size, body: i % 2 == 0,
                layer: loners && i % 4 == 3 ? 3 : i % 3);
            if (i % 7 == 0 && lanePitch == 0f) box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            // Some boxes belong to the body before them and lie across it, as a unit's edges do: they never pair.
            if (i % 10 == 1)
            {
                box.Transform.SetParent(boxes[i - 1].Transform);
                box.Transform.Position = boxes[i - 1].Transform.Position + new Vector3(0.3f, 0f, 0.3f);
            }
            boxes.Add(box);
        }
        // Far larger than the rest, as a ground is.
        boxes.Add(s.Box("Ground", new Vector3(0f, -1.5f, 0f), new Vector3(spreadX + 36f, 1f, spreadZ + 36f)));
        if (wideAndSwitched)
        {
            // Across the whole field, over one another: each pair of them is still reported once.
            for (var w = 0; w < 3; w++)
            {
                var size = alongX ? new Vector3(2f, 1f, spreadZ) : new Vector3(spreadX, 1f, 2f);
                boxes.Add(s.Box($"Wide{w}", Place(random, spreadX, spreadZ, 0f, size) * (alongX ? Vector3.UnitX : Vector3.UnitZ),
                    size, body: true, layer: w));
            }
        }
        s.Physics.SetLayerCollision(1, 2, false);
        if (loners)
            for (var layer = 0; layer < 32; layer++) s.Physics.SetLayerCollision(3, layer, false);

        // Colliders take slots in the order they were made, and no slot is freed here: each phase's calls (as made,
        // unsorted) come in the order of their pairs' slots, the pair's first collider first, however they were found.
        var made = boxes.Select((b, i) => (b.Name, i)).ToDictionary(x => x.Name, x => x.i);
        (int, int, int) InSlotOrder(string call)
        {
            var parts = call.Split(' ');
            var (receiver, other) = (made[parts[0]], made[parts[2]]);
            return (Math.Min(receiver, other), Math.Max(receiver, other), receiver);
        }

        var touching = new HashSet<string>();
        for (var round = 0; round < 4; round++)
        {
            var expected = BruteForce(s, boxes);
            var calls = s.Step();
            var begins = calls.Where(c => c.Contains(" enter ", StringComparison.Ordinal)).ToList();
            var ends = calls.Where(c => c.Contains(" exit ", StringComparison.Ordinal)).ToList();
            var stays = calls.Where(c => c.Contains(" stay ", StringComparison.Ordinal)).ToList();
            foreach (var verb in (string[])[" exit ", " enter ", " stay "])
            {
                var phase = s.Events.Where(c => c.Contains(verb, StringComparison.Ordinal)).ToList();
                Assert.Equal(phase.OrderBy(InSlotOrder), phase);
            }
            Assert.Equal(begins.Count, begins.Distinct().Count());
            Assert.Equal(expected.Except(touching).Order(StringComparer.Ordinal), begins.Select(c => c.Replace(" enter ", " ", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
            Assert.Equal(touching.Except(expected).Order(StringComparer.Ordinal), ends.Select(c => c.Replace(" exit ", " ", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
            Assert.Equal(touching.Intersect(expected).Order(StringComparer.Ordinal), stays.Select(c => c.Replace(" stay ", " ", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
            touching = expected;
            foreach (var b in boxes.Take(150)) b.Transform.Position = Place(random, spreadX, spreadZ, lanePitch, b.GetComponent<BoxCollider>()!.Size);
            if (wideAndSwitched)
                foreach (var b in boxes.Where((_, i) => i % 11 == round % 2))
                    b.GetComponent<BoxCollider>()!.Enabled ^= true;
            if (loners && round == 1) s.Physics.SetLayerCollision(3, 0, true);
        }
        Assert.NotEmpty(touching);
        Assert.Equal(touching.Count / 2, s.Physics.ContactCount);
    }

    /// <summary>
    /// A random place on the field; with lanes, in the middle of a lane across the longer spread, or against one of
    /// its edges if the box is narrower than the lane.
    /// </summary>
    private static Vector3 Place(Random random, float spreadX, float spreadZ, float lanePitch, Vector3 size)
    {
        var p = new Vector3((random.NextSingle() - 0.5f) * spreadX, random.NextSingle() * 2f - 1f, (random.NextSingle() - 0.5f) * spreadZ);
        if (lanePitch <= 0f) return p;
        var alongX = spreadX > spreadZ;
        var across = alongX ? p.Z : p.X;
        var width = alongX ? size.Z : size.X;
        var side = random.Next(2) == 0 ? -1f : 1f;
        across = MathF.Round(across / lanePitch) * lanePitch + side * (lanePitch - width) * 0.5f;
        return alongX ? p with { Z = across } : p with { X = across };
    }

    /// <summary>Every ordered "receiver other" pair that should touch, by testing all pairs.</summary>
    private static HashSet<string> BruteForce(PhysicsScene s, List<SceneObject> boxes)
    {
        var set = new HashSet<string>();
        foreach (var a in boxes)
        {
            foreach (var b in boxes)
            {
                if (a == b) continue;
                var ca = a.GetComponent<BoxCollider>()!;
                var cb = b.GetComponent<BoxCollider>()!;
                if (!ca.Enabled || !cb.Enabled) continue;
                if (ca.AttachedRigidbody is null && cb.AttachedRigidbody is null) continue;
                if (ca.AttachedRigidbody == cb.AttachedRigidbody) continue;
                if (!s.Physics.GetLayerCollision(a.Layer, b.Layer)) continue;
                if (ca.WorldBounds.Intersects(cb.WorldBounds, s.Physics.ContactOffset)) set.Add($"{a.Name} {b.Name}");
            }
        }
        return set;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a hash of
        /// the coordinates would not ensure. A constant does.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }

    // Continuing contacts nobody listens to are passed over: an object that starts listening mid-contact must
    // still hear the next step's stay, and only it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_listener_added_to_a_silent_pair_hears_their_contact_go_on(bool trigger)
    {
        var s = new PhysicsScene();
        SceneObject Silent(string name, float x)
        {
            var o = new SceneObject(s.World, name);
            o.Transform.Position = new Vector3(x, 0f, 0f);
            o.AddComponent(new Rigidbody { Constraints = RigidbodyConstraints.FreezeAll });
            o.AddComponent<BoxCollider>().IsTrigger = trigger;
            return o;
        }
        Silent("A", 0f);
        var b = Silent("B", 0.5f);
        Assert.Empty(s.Step());
        Assert.Empty(s.Step());

        b.AddComponent(new ContactRecorder(s.Events));

        Assert.Equal([trigger ? "B trigger-stay A" : "B stay A"], s.Step());
        Assert.Equal([trigger ? "B trigger-stay A" : "B stay A"], s.Step());
    }
}
