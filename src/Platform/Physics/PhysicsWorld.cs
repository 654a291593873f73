using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// Box physics of a world: bodies move, overlaps become contact begin / continue / end, rays find the nearest box.
/// </summary>
/// <remarks>
/// <para>Each step moves the bodies whose constraints are free, then compares the overlaps of the colliders that
/// take part (enabled, on an active object) with those of the last step. A pair makes contact only if at least one
/// side has a rigid body on its object or an ancestor, the two do not belong to the same body, and the layer matrix
/// lets their layers meet. Overlaps are not resolved: bodies go where the game or their velocity puts them.</para>
/// <para>Contacts go to the components of each collider's own object, ends first, then begins, then continues, so a
/// handler that reacts to an end sees the begins and continues of the same step after it. Disabled components
/// receive contacts too (as in common engines); inactive objects receive nothing.</para>
/// <para>A collider that stops taking part while touching (disabled, its object deactivated or destroyed) ends its
/// contacts at the next step: the other side gets the end, and so does the collider's own object while it is still
/// active (a disabled collider on an active object). An inactive or destroyed object gets no call. No contact is
/// ever left open, and no end is sent for a contact whose begin was not delivered. If a handler switches off a
/// collider whose begin is still queued in the same step, that begin is dropped.</para>
/// </remarks>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;
    private const int NoBody = -1;

    private readonly World _world;
    private readonly uint[] _layerMatrix = new uint[32];
    private readonly BroadPhase _broadPhase = new();

    // Colliders live in slots. A removed collider's slot is freed only after the step that ended its contacts.
    private BoxCollider?[] _colliders = new BoxCollider?[64];
    private ColliderState[] _states = new ColliderState[64];
    private int _slotCount;
    private readonly Stack<int> _freeSlots = new();
    private readonly List<int> _retiredSlots = [];

    private readonly List<Rigidbody> _bodies = [];
    private int _nextBodyId;
    private int _bodyEpoch = 1;

    private readonly Dictionary<long, int> _contactByPair = [];
    private Contact[] _contacts = new Contact[64];
    private int _contactSlots;
    private readonly Stack<int> _freeContacts = new();
    private ContactEvent[] _ends = new ContactEvent[32];
    private ContactEvent[] _begins = new ContactEvent[32];
    private ContactEvent[] _continues = new ContactEvent[64];
    private int _endCount;
    private int _beginCount;
    private int _continueCount;
    private int _step;
    private float _cellSize = 4f;

    internal PhysicsWorld(World world)
    {
        _world = world;
        Array.Fill(_layerMatrix, uint.MaxValue);
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Boxes closer than this count as touching.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>Whether ray casts hit trigger volumes (they do by default, as in common engines).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Edge of the broad phase's grid cells; about twice the size of a typical box works best.</summary>
    public float BroadPhaseCellSize
    {
        get => _cellSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _cellSize = value;
        }
    }

    /// <summary>Registered colliders, taking part or not.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Pairs touching as of the last step.</summary>
    public int ContactCount => _contactByPair.Count;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }
        else
        {
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMatrix[a] & (1u << b)) != 0;
    }

    private static void CheckLayer(int layer) => ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)layer, 31u, nameof(layer));

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>
    /// The nearest enabled collider on an active object whose layer is in <paramref name="layerMask"/>,
    /// within <paramref name="maxDistance"/>. A collider that contains the origin is not hit.
    /// </summary>
    /// <remarks>Sees the scene as it is now, not as of the last step: boxes moved since then are where they are.</remarks>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        var length = ray.Direction.Length();
        if (!(length > 1e-12f) || float.IsInfinity(length) || !(maxDistance >= 0f)) return false;
        var dir = ray.Direction / length;
        var origin = ray.Origin;
        var best = maxDistance;
        var found = -1;
        var normal = Vector3.Zero;
        for (var s = 0; s < _slotCount; s++)
        {
            var c = _colliders[s];
            if (c is null) continue;
            ref var st = ref _states[s];
            if (st.Retired || !c.Enabled) continue;
            if (c.IsTrigger && !QueriesHitTriggers) continue;
            var obj = c.GameObject;
            if ((layerMask & (1 << obj.Layer)) == 0) continue;
            RefreshShape(ref st, c);
            if (!st.Shape.Raycast(origin, dir, best, out var t, out var n)) continue;
            if (found >= 0 && t >= best) continue;
            // Walking up for the active flag costs more than the box test, so it comes last.
            if (!obj.ActiveInHierarchy) continue;
            best = t;
            found = s;
            normal = n;
        }
        if (found < 0) return false;
        hit = new RaycastHit(_colliders[found]!, origin + dir * best, best, normal);
        return true;
    }

    internal void Add(BoxCollider c)
    {
        if (c.PhysicsSlot >= 0) return;
        int slot;
        if (_freeSlots.Count > 0) slot = _freeSlots.Pop();
        else
        {
            if (_slotCount == _colliders.Length)
            {
                Array.Resize(ref _colliders, _colliders.Length * 2);
                Array.Resize(ref _states, _states.Length * 2);
            }
            slot = _slotCount++;
        }
        _colliders[slot] = c;
        _states[slot] = default;
        c.PhysicsSlot = slot;
        ColliderCount++;
    }

    internal void Remove(BoxCollider c)
    {
        var slot = c.PhysicsSlot;
        if (slot < 0 || !ReferenceEquals(_colliders[slot], c)) return;
        // Keep the collider in its slot until its contacts have been ended.
        _states[slot].Retired = true;
        _retiredSlots.Add(slot);
        c.PhysicsSlot = -1;
        ColliderCount--;
    }

    internal void Add(Rigidbody b)
    {
        if (b.PhysicsIndex >= 0) return;
        BodyId(b);
        b.PhysicsIndex = _bodies.Count;
        _bodies.Add(b);
        _bodyEpoch++;
    }

    internal void Remove(Rigidbody b)
    {
        var i = b.PhysicsIndex;
        if (i < 0 || i >= _bodies.Count || !ReferenceEquals(_bodies[i], b)) return;
        var last = _bodies[^1];
        _bodies[i] = last;
        last.PhysicsIndex = i;
        _bodies.RemoveAt(_bodies.Count - 1);
        b.PhysicsIndex = -1;
        _bodyEpoch++;
    }

    /// <summary>Called when an object is re-parented: colliders may now belong to another body.</summary>
    internal void NoteHierarchyChanged() => _bodyEpoch++;

    private int BodyId(Rigidbody b)
    {
        if (b.PhysicsId < 0) b.PhysicsId = _nextBodyId++;
        return b.PhysicsId;
    }

    internal void Step(float dt)
    {
        _step++;
        var retiredBefore = _retiredSlots.Count;
        try
        {
            MoveBodies(dt);
            FindContacts();
            Deliver();
        }
        finally
        {
            FreeRetiredSlots(retiredBefore);
            ClearEvents();
        }
    }

    private void MoveBodies(float dt)
    {
        var g = Gravity * dt;
        foreach (var b in _bodies)
        {
            if (b.IsDestroyed || b.IsFrozen || !b.GameObject.ActiveInHierarchy) continue;
            if (b.UseGravity) b.Velocity += g;
            var v = b.Velocity;
            if (v != Vector3.Zero) b.Transform.Position += v * dt;
        }
    }

    private void FindContacts()
    {
        var margin = MathF.Max(0f, ContactOffset);
        var pad = new Vector3(margin * 0.5f);
        _broadPhase.Begin(_cellSize);
        for (var s = 0; s < _slotCount; s++)
        {
            var c = _colliders[s];
            if (c is null) continue;
            ref var st = ref _states[s];
            if (st.Retired || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            RefreshShape(ref st, c);
            if (st.BodyEpoch != _bodyEpoch)
            {
                var body = c.AttachedRigidbody;
                st.BodyId = body is null ? NoBody : BodyId(body);
                st.BodyEpoch = _bodyEpoch;
            }
            st.Trigger = c.IsTrigger;
            _broadPhase.Add(s, st.BodyId, c.GameObject.Layer & 31, st.Shape.Min - pad, st.Shape.Max + pad);
        }

        _broadPhase.FindPairs(_layerMatrix);
        var pairs = _broadPhase.Pairs;
        for (var p = 0; p < pairs.Length; p += 2)
        {
            var sa = _broadPhase[pairs[p]].Slot;
            var sb = _broadPhase[pairs[p + 1]].Slot;
            if (sa > sb) (sa, sb) = (sb, sa);
            ref readonly var a = ref _states[sa].Shape;
            ref readonly var b = ref _states[sb].Shape;
            if ((!a.AxisAligned || !b.AxisAligned) && !BoxShape.Overlaps(a, b, margin)) continue;
            var point = (Vector3.Max(a.Min, b.Min) + Vector3.Min(a.Max, b.Max)) * 0.5f;
            var key = ((long)sa << 32) | (uint)sb;
            if (_contactByPair.TryGetValue(key, out var index))
            {
                ref var k = ref _contacts[index];
                k.Seen = _step;
                k.Point = point;
                Push(ref _continues, ref _continueCount, new ContactEvent { Contact = index });
            }
            else
            {
                index = NewContact(sa, sb, _states[sa].Trigger || _states[sb].Trigger, point);
                _contactByPair.Add(key, index);
                Push(ref _begins, ref _beginCount, new ContactEvent { Contact = index });
            }
        }

        for (var i = 0; i < _contactSlots; i++)
        {
            ref var k = ref _contacts[i];
            if (!k.Live || k.Seen == _step) continue;
            Push(ref _ends, ref _endCount, new ContactEvent { Contact = -1, Ended = k });
            ReleaseContact(i);
        }
    }

    private void RefreshShape(ref ColliderState st, BoxCollider c)
    {
        var t = c.Transform;
        if (st.ShapeValid && st.TransformVersion == t.Version && st.ShapeVersion == c.ShapeVersion) return;
        st.Shape = BoxShape.From(t, c.Center, c.Size);
        st.TransformVersion = t.Version;
        st.ShapeVersion = c.ShapeVersion;
        st.ShapeValid = true;
    }

    private int NewContact(int a, int b, bool trigger, Vector3 point)
    {
        int index;
        if (_freeContacts.Count > 0) index = _freeContacts.Pop();
        else
        {
            if (_contactSlots == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
            index = _contactSlots++;
        }
        _contacts[index] = new Contact { A = a, B = b, Trigger = trigger, Point = point, Seen = _step, Live = true };
        return index;
    }

    private void ReleaseContact(int index)
    {
        ref var k = ref _contacts[index];
        _contactByPair.Remove(((long)k.A << 32) | (uint)k.B);
        k = default;
        _freeContacts.Push(index);
    }

    private static void Push(ref ContactEvent[] list, ref int count, ContactEvent e)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = e;
    }

    private bool TakesPart(int slot)
    {
        var c = _colliders[slot];
        return c is not null && !_states[slot].Retired && !c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy;
    }

    private void Deliver()
    {
        for (var i = 0; i < _endCount; i++)
        {
            ref readonly var k = ref _ends[i].Ended;
            Send(k, ContactPhase.End);
        }
        for (var i = 0; i < _beginCount; i++)
        {
            var index = _begins[i].Contact;
            ref var k = ref _contacts[index];
            if (!TakesPart(k.A) || !TakesPart(k.B))
            {
                ReleaseContact(index);
                continue;
            }
            if (!k.Trigger)
            {
                k.ToA = new Collision(_colliders[k.A]!, _colliders[k.B]!, k.Point);
                k.ToB = new Collision(_colliders[k.B]!, _colliders[k.A]!, k.Point);
            }
            Send(k, ContactPhase.Begin);
        }
        for (var i = 0; i < _continueCount; i++)
        {
            ref readonly var k = ref _contacts[_continues[i].Contact];
            // A side switched off during this delivery ends its contacts at the next step.
            if (!TakesPart(k.A) || !TakesPart(k.B)) continue;
            Send(k, ContactPhase.Continue);
        }
    }

    private void Send(in Contact k, ContactPhase phase)
    {
        var a = _colliders[k.A]!;
        var b = _colliders[k.B]!;
        if (k.ToA is not null) k.ToA.Point = k.Point;
        if (k.ToB is not null) k.ToB.Point = k.Point;
        SendTo(a, b, k.ToA, k.Trigger, phase);
        SendTo(b, a, k.ToB, k.Trigger, phase);
    }

    private void SendTo(BoxCollider receiver, BoxCollider other, Collision? collision, bool trigger, ContactPhase phase)
    {
        var obj = receiver.GameObject;
        var components = obj.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            // A handler may deactivate or destroy the receiver; the rest of its components then hear nothing.
            if (!obj.ActiveInHierarchy) return;
            var component = components[i];
            if (component.IsDestroyed || !component.Awoken) continue;
            if (_world.ThrowOnException)
            {
                Call(component, other, collision, trigger, phase);
                continue;
            }
            try
            {
                Call(component, other, collision, trigger, phase);
            }
            catch (Exception e)
            {
                _world.Log.Write($"Exception: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }

    private static void Call(Component component, BoxCollider other, Collision? collision, bool trigger, ContactPhase phase)
    {
        if (trigger)
        {
            switch (phase)
            {
                case ContactPhase.Begin: component.OnTriggerEnter(other); break;
                case ContactPhase.Continue: component.OnTriggerStay(other); break;
                default: component.OnTriggerExit(other); break;
            }
            return;
        }
        switch (phase)
        {
            case ContactPhase.Begin: component.OnCollisionEnter(collision!); break;
            case ContactPhase.Continue: component.OnCollisionStay(collision!); break;
            default: component.OnCollisionExit(collision!); break;
        }
    }

    private void FreeRetiredSlots(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var slot = _retiredSlots[i];
            _colliders[slot] = null;
            _states[slot] = default;
            _freeSlots.Push(slot);
        }
        _retiredSlots.RemoveRange(0, count);
    }

    private void ClearEvents()
    {
        // Drop references to ended contacts' objects so that destroyed scenes can be collected.
        Array.Clear(_ends, 0, _endCount);
        _endCount = 0;
        _beginCount = 0;
        _continueCount = 0;
    }

    private enum ContactPhase
    {
        Begin,
        Continue,
        End,
    }

    private struct ColliderState
    {
        public BoxShape Shape;
        public bool ShapeValid;
        public int TransformVersion;
        public int ShapeVersion;
        public int BodyId;
        public int BodyEpoch;
        public bool Trigger;
        public bool Retired;
    }

    private struct Contact
    {
        public int A;
        public int B;
        public int Seen;
        public bool Live;
        public bool Trigger;
        public Vector3 Point;
        public Collision? ToA;
        public Collision? ToB;
    }

    private struct ContactEvent
    {
        public int Contact;
        public Contact Ended;
    }
}
