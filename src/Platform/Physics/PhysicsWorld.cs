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
/// handler that reacts to an end sees the begins and continues of the same step after it. Only components that
/// override a contact method are called; disabled components are called too (as in common engines); inactive
/// objects receive nothing.</para>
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
    // What every step reads is kept apart from the full box, which only turned boxes need.
    private BoxCollider?[] _colliders = new BoxCollider?[64];
    private SlotState[] _slots = new SlotState[64];
    private Hearing[] _hearing = new Hearing[64];
    // Whether the box is turned and whether it is a trigger: one byte a slot for the pair tests.
    private byte[] _kind = new byte[64];
    private BoxShape[] _shapes = new BoxShape[64];
    private int _slotCount;
    private readonly Stack<int> _freeSlots = new();
    private readonly List<int> _retiredSlots = [];
    private int[] _moved = new int[64];
    private int _movedCount;

    // Slots whose part in the search may have changed (switched on or off, layer, body, removed): the next step or
    // ray cast looks at just these, never at every slot.
    private int[] _dirty = new int[64];
    private int _dirtyCount;
    private bool _allDirty;

    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Transform> _bodyTransforms = [];
    private int _nextBodyId;

    // Contacts of the last step, sorted by slot pair; this step's pairs are sorted the same way and merged in.
    private Contact[] _contacts = new Contact[64];
    private Contact[] _merged = new Contact[64];
    private int _contactCount;
    private int _liveContacts;
    private Contact[] _found = new Contact[64];
    private Contact[] _sorted = new Contact[64];
    private int _foundCount;
    private int[] _slotStarts = new int[65];
    private Contact[] _ends = new Contact[32];
    private int _endCount;
    private Collision? _collision;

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

    /// <summary>Registered colliders, taking part or not.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Pairs touching as of the last step.</summary>
    public int ContactCount => _liveContacts;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        _allDirty = true;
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
    /// <remarks>Sees the scene as it is now, not as of the last step: boxes moved since then are where they are. Of
    /// boxes hit at exactly the same distance, the one registered first wins (or the one that took the lowest freed
    /// place), however the boxes have moved since.</remarks>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        var length = PortableMath.Length(ray.Direction);
        if (!(length > 1e-12f) || float.IsInfinity(length) || !(maxDistance >= 0f)) return false;
        var dir = ray.Direction / length;
        var origin = ray.Origin;
        var best = maxDistance;
        var found = -1;
        var normal = Vector3.Zero;
        Sync();
        var candidates = _broadPhase.Candidates(origin, dir, best);
        while (candidates.MoveNext())
        {
            var s = candidates.Slot;
            ref readonly var st = ref _slots[s];
            // On: enabled, awake and on an active object, kept by notification without walking up.
            if (!_hearing[s].TakesPart) continue;
            var kind = _kind[s];
            if ((kind & TriggerKind) != 0 && !QueriesHitTriggers) continue;
            if ((layerMask & (1 << st.Layer)) == 0) continue;
            var hitBox = (kind & AxisAlignedKind) != 0
                ? BoxShape.RaycastBounds(st.Min, st.Max, origin, dir, best, out var t, out var n)
                : _shapes[s].Raycast(origin, dir, best, out t, out n);
            if (!hitBox) continue;
            // A tie goes to the lower slot, not to whichever box the broad phase's order happens to list first.
            if (found >= 0 && (t > best || (t == best && s > found))) continue;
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
                Array.Resize(ref _slots, _slots.Length * 2);
                Array.Resize(ref _hearing, _hearing.Length * 2);
                Array.Resize(ref _kind, _kind.Length * 2);
                Array.Resize(ref _shapes, _shapes.Length * 2);
            }
            slot = _slotCount++;
        }
        _colliders[slot] = c;
        // A reused slot keeps its array of further listeners (refilled at the first contact): colliders come and go
        // with every unit. A new slot gets one now, with its collider, rather than at its first contact.
        _slots[slot] = new SlotState { Transform = c.Transform, Layer = c.GameObject.Layer & 31, Center = c.Center, Size = c.Size };
        _hearing[slot] = new Hearing
        {
            Object = c.GameObject,
            Taken = true,
            On = c.EnabledCalled,
            Listeners = _hearing[slot].Listeners ?? new Listener[2],
            ListenersStale = true,
        };
        _kind[slot] = c.IsTrigger ? TriggerKind : (byte)0;
        c.PhysicsSlot = slot;
        // Room for one: an object nearly always carries a single collider.
        (c.GameObject.Colliders ??= new List<BoxCollider>(1)).Add(c);
        NoteColliders(c.GameObject);
        ColliderCount++;
        NoteChanged(slot);
        NoteMoved(slot);
    }

    internal void Remove(BoxCollider c)
    {
        var slot = c.PhysicsSlot;
        if (slot < 0 || !ReferenceEquals(_colliders[slot], c)) return;
        // Keep the collider in its slot until its contacts have been ended.
        _hearing[slot].Retired = true;
        NoteChanged(slot);
        _retiredSlots.Add(slot);
        c.PhysicsSlot = -1;
        c.GameObject.Colliders?.Remove(c);
        NoteColliders(c.GameObject);
        ColliderCount--;
    }

    /// <summary>The transform's shortcut to its object's slots: the slot itself when there is one collider.</summary>
    private void NoteColliders(SceneObject obj)
    {
        var colliders = obj.Colliders;
        var t = obj.Transform;
        t.Physics = colliders is { Count: > 0 } ? this : null;
        t.ColliderSlot = colliders is { Count: 1 } ? colliders[0].PhysicsSlot : -1;
    }

    internal void Add(Rigidbody b)
    {
        if (b.PhysicsIndex >= 0) return;
        BodyId(b);
        b.PhysicsIndex = _bodies.Count;
        _bodies.Add(b);
        _bodyTransforms.Add(b.Transform);
        NoteHierarchyChanged(b.Transform);
    }

    internal void Remove(Rigidbody b)
    {
        var i = b.PhysicsIndex;
        if (i < 0 || i >= _bodies.Count || !ReferenceEquals(_bodies[i], b)) return;
        var last = _bodies[^1];
        _bodies[i] = last;
        _bodyTransforms[i] = _bodyTransforms[^1];
        last.PhysicsIndex = i;
        _bodies.RemoveAt(_bodies.Count - 1);
        _bodyTransforms.RemoveAt(_bodyTransforms.Count - 1);
        b.PhysicsIndex = -1;
        NoteHierarchyChanged(b.Transform);
    }

    /// <summary>
    /// Called when a transform with colliders (or above some) goes stale, and when a box changes: ray casts bring
    /// just these boxes up to date, so that they see the scene as it is now without looking at every box.
    /// </summary>
    internal void NoteMoved(Transform t)
    {
        if (t.ColliderSlot >= 0)
        {
            NoteMoved(t.ColliderSlot);
            return;
        }
        var colliders = t.GameObject.Colliders!;
        for (var i = 0; i < colliders.Count; i++) NoteMoved(colliders[i].PhysicsSlot);
    }

    /// <summary>A collider's box changed: kept here so that measuring it again reads only its transform.</summary>
    internal void NoteShape(int slot, Vector3 center, Vector3 size)
    {
        ref var st = ref _slots[slot];
        st.Center = center;
        st.Size = size;
        st.ShapeValid = false;
        NoteMoved(slot);
    }

    internal void NoteTrigger(int slot, bool trigger) =>
        _kind[slot] = (byte)(trigger ? _kind[slot] | TriggerKind : _kind[slot] & ~TriggerKind);

    internal void NoteRunning(int slot, bool on)
    {
        _hearing[slot].On = on;
        NoteChanged(slot);
    }

    /// <summary>A component came or went on an object with colliders: its contact listeners are looked up again.</summary>
    internal void NoteListenersChanged(SceneObject obj)
    {
        var colliders = obj.Colliders!;
        for (var i = 0; i < colliders.Count; i++) _hearing[colliders[i].PhysicsSlot].ListenersStale = true;
    }

    internal void NoteLayer(SceneObject obj)
    {
        var colliders = obj.Colliders!;
        for (var i = 0; i < colliders.Count; i++)
        {
            _slots[colliders[i].PhysicsSlot].Layer = obj.Layer & 31;
            NoteChanged(colliders[i].PhysicsSlot);
        }
    }

    internal void NoteMoved(int slot)
    {
        ref var st = ref _slots[slot];
        if (st.Moved) return;
        st.Moved = true;
        if (_movedCount == _moved.Length) Array.Resize(ref _moved, _moved.Length * 2);
        _moved[_movedCount++] = slot;
    }

    private void NoteChanged(int slot)
    {
        ref var st = ref _slots[slot];
        if (st.Dirty) return;
        st.Dirty = true;
        if (_dirtyCount == _dirty.Length) Array.Resize(ref _dirty, _dirty.Length * 2);
        _dirty[_dirtyCount++] = slot;
    }

    /// <summary>
    /// Brings the broad phase up to date with what changed since the last look: boxes that came, went or changed how
    /// they pair, then boxes that moved. Boxes switched off are left as they are and measured when they come back.
    /// </summary>
    private void Sync()
    {
        if (_allDirty)
        {
            _allDirty = false;
            for (var s = 0; s < _slotCount; s++)
                if (_colliders[s] is not null) NoteChanged(s);
        }
        for (var i = 0; i < _dirtyCount; i++)
        {
            var slot = _dirty[i];
            ref var st = ref _slots[slot];
            // A slot freed and taken again may be listed twice; it is looked at once.
            if (!st.Dirty) continue;
            st.Dirty = false;
            if (!TakesPart(slot))
            {
                if (st.InBroadPhase) _broadPhase.Remove(slot);
                st.InBroadPhase = false;
                continue;
            }
            // A layer that meets no layer makes no contact: it stays out of the pair search (ray casts still see it).
            var pairs = _layerMatrix[st.Layer] != 0;
            if (pairs && !st.BodyKnown)
            {
                var body = _colliders[slot]!.AttachedRigidbody;
                st.BodyId = body is null ? NoBody : BodyId(body);
                st.BodyKnown = true;
            }
            var bodyId = pairs ? st.BodyId : NoBody;
            RefreshShape(slot);
            if (st.InBroadPhase) _broadPhase.SetPairing(slot, pairs, bodyId, st.Layer);
            else
            {
                _broadPhase.Add(slot, st.Min, st.Max, pairs, bodyId, st.Layer);
                st.InBroadPhase = true;
            }
        }
        _dirtyCount = 0;
        for (var i = 0; i < _movedCount; i++)
        {
            var slot = _moved[i];
            ref var st = ref _slots[slot];
            st.Moved = false;
            if (st.InBroadPhase) RefreshShape(slot);
        }
        _movedCount = 0;
    }

    /// <summary>Called when an object is re-parented: colliders may now belong to another body.</summary>
    /// <remarks>Only the colliders below <paramref name="root"/> can have changed body; the rest keep theirs.</remarks>
    internal void NoteHierarchyChanged(Transform root)
    {
        // A collider in a slot is always on its object's list: most objects of a tree have none to look for.
        if (root.GameObject.Colliders is { Count: > 0 })
            foreach (var c in root.GameObject.Components)
                if (c is BoxCollider { PhysicsSlot: >= 0 } box)
                {
                    _slots[box.PhysicsSlot].BodyKnown = false;
                    NoteChanged(box.PhysicsSlot);
                }
        foreach (var child in root.Children) NoteHierarchyChanged(child);
    }

    private int BodyId(Rigidbody b)
    {
        if (b.PhysicsId < 0) b.PhysicsId = _nextBodyId++;
        return b.PhysicsId;
    }

    /// <summary>The centre of the overlap of two colliders' boxes as of the last step (or ray cast).</summary>
    internal Vector3 ContactPoint(int a, int b) =>
        (Vector3.Max(_slots[a].Min, _slots[b].Min) + Vector3.Min(_slots[a].Max, _slots[b].Max)) * 0.5f;

    internal void Step(float dt)
    {
        var retiredBefore = _retiredSlots.Count;
        try
        {
            MoveBodies(dt);
            Sync();
            FindContacts();
            Deliver();
        }
        finally
        {
            FreeRetiredSlots(retiredBefore);
            _endCount = 0;
        }
    }

    /// <summary>
    /// The pair search of a step alone, delivering nothing: the broad phase timed apart from moving bodies and calling
    /// listeners. Run between steps with nothing moved, it finds what the last step found and changes no contact.
    /// </summary>
    internal void SearchPairs()
    {
        try
        {
            Sync();
            FindContacts();
        }
        finally
        {
            _endCount = 0;
        }
    }

    private void MoveBodies(float dt)
    {
        var g = Gravity * dt;
        var n = _bodies.Count;
        for (var i = 0; i < n; i++)
        {
            PrefetchBodies(i, n);
            var b = _bodies[i];
            // A disabled body, or one on an inactive object, stays where it is.
            if (!b.EnabledCalled || b.IsFrozen) continue;
            if (b.UseGravity) b.Velocity += g;
            var v = b.Velocity;
            if (v == Vector3.Zero) continue;
            var from = _movedCount;
            _bodyTransforms[i].Position += v * dt;
            RefreshMovedSince(from);
        }
    }

    /// <summary>
    /// Moving a body reaches its rigid body, its transform and the transform's children, each somewhere else on the
    /// heap: with thousands of bodies, each is a wait on memory. The bodies a few places ahead are fetched
    /// in stages, each stage reading only what an earlier one fetched, so that the waits overlap.
    /// </summary>
    private void PrefetchBodies(int i, int n)
    {
        if (i + 12 < n)
        {
            Prefetch.Object(_bodies[i + 12], 2);
            Prefetch.Object(_bodyTransforms[i + 12], 3);
        }
        if (i + 8 < n) Prefetch.Object(_bodyTransforms[i + 8].ChildList);
        if (i + 6 < n) Prefetch.First(_bodyTransforms[i + 6].ChildSpan);
        if (i + 4 < n)
            foreach (var child in _bodyTransforms[i + 4].ChildSpan) Prefetch.Object(child, 3);
    }

    /// <summary>
    /// Measures the boxes a body's move has just marked, while its transforms are still at hand; boxes whose part
    /// in the search changed are left for <see cref="Sync"/>, which looks at those first.
    /// </summary>
    private void RefreshMovedSince(int from)
    {
        var keep = from;
        for (var i = from; i < _movedCount; i++)
        {
            var slot = _moved[i];
            ref var st = ref _slots[slot];
            if (st.Dirty)
            {
                _moved[keep++] = slot;
                continue;
            }
            st.Moved = false;
            if (st.InBroadPhase) RefreshShape(slot);
        }
        _movedCount = keep;
    }

    private void FindContacts()
    {
        var margin = MathF.Max(0f, ContactOffset);
        _broadPhase.FindPairs(_layerMatrix, margin);
        var pairs = _broadPhase.Pairs;
        _foundCount = 0;
        if (_found.Length < pairs.Length / 2) _found = new Contact[Math.Max(pairs.Length / 2, _found.Length * 2)];
        for (var p = 0; p < pairs.Length; p += 2)
        {
            var sa = pairs[p];
            var sb = pairs[p + 1];
            if (sa > sb) (sa, sb) = (sb, sa);
            var kinds = _kind[sa] | (_kind[sb] << 2);
            // Both unturned: the broad phase's test of their bounds was the whole test.
            if ((kinds & (AxisAlignedKind | AxisAlignedKind << 2)) != (AxisAlignedKind | AxisAlignedKind << 2) &&
                !BoxShape.Overlaps(ShapeOf(sa), ShapeOf(sb), margin)) continue;
            var trigger = (kinds & (TriggerKind | TriggerKind << 2)) != 0;
            _found[_foundCount++] = new Contact { A = sa, B = sb, Trigger = trigger };
        }
        SortFound();
        MergeFound();
    }

    /// <summary>Counting sort of this step's pairs by their first slot, then by the second within each slot.</summary>
    private void SortFound()
    {
        if (_foundCount <= 64)
        {
            // A few pairs (a typical scene): sorting them directly beats a pass over every slot.
            if (_sorted.Length < _foundCount) _sorted = new Contact[_found.Length];
            for (var i = 0; i < _foundCount; i++)
            {
                var item = _found[i];
                var j = i - 1;
                while (j >= 0 && _sorted[j].Key > item.Key)
                {
                    _sorted[j + 1] = _sorted[j];
                    j--;
                }
                _sorted[j + 1] = item;
            }
            return;
        }
        if (_sorted.Length < _foundCount) _sorted = new Contact[_found.Length];
        if (_slotStarts.Length < _slotCount + 1) _slotStarts = new int[_colliders.Length + 1];
        var starts = _slotStarts.AsSpan(0, _slotCount + 1);
        starts.Clear();
        for (var i = 0; i < _foundCount; i++) starts[_found[i].A + 1]++;
        for (var s = 1; s <= _slotCount; s++) starts[s] += starts[s - 1];
        for (var i = 0; i < _foundCount; i++) _sorted[starts[_found[i].A]++] = _found[i];
        // starts[s] is now where slot s's run ends; each run is short, so insertion sort it.
        var runStart = 0;
        for (var s = 0; s < _slotCount; s++)
        {
            var runEnd = starts[s];
            for (var i = runStart + 1; i < runEnd; i++)
            {
                var item = _sorted[i];
                var j = i - 1;
                while (j >= runStart && _sorted[j].B > item.B)
                {
                    _sorted[j + 1] = _sorted[j];
                    j--;
                }
                _sorted[j + 1] = item;
            }
            runStart = runEnd;
        }
    }

    /// <summary>
    /// Pairs only in the last step's list have ended, pairs only in this step's have begun, pairs in both continue
    /// (keeping the kind, trigger or not, they began with).
    /// </summary>
    private void MergeFound()
    {
        if (_merged.Length < _foundCount) _merged = new Contact[Math.Max(_foundCount, _merged.Length * 2)];
        int i = 0, j = 0, n = 0;
        while (i < _contactCount || j < _foundCount)
        {
            if (i < _contactCount && _contacts[i].Dropped)
            {
                i++;
                continue;
            }
            var order = i >= _contactCount ? 1 : j >= _foundCount ? -1 : _contacts[i].Key.CompareTo(_sorted[j].Key);
            if (order < 0)
            {
                if (_endCount == _ends.Length) Array.Resize(ref _ends, _ends.Length * 2);
                _ends[_endCount++] = _contacts[i++];
                continue;
            }
            ref var next = ref _merged[n++];
            next = _sorted[j++];
            next.New = order > 0;
            if (order == 0) next.Trigger = _contacts[i++].Trigger;
        }
        (_contacts, _merged) = (_merged, _contacts);
        _contactCount = n;
        _liveContacts = n;
    }

    private void RefreshShape(int slot)
    {
        ref var st = ref _slots[slot];
        var t = st.Transform;
        var version = t.Version;
        if (st.ShapeValid && st.TransformVersion == version) return;
        var shape = BoxShape.From(t, st.Center, st.Size);
        st.Min = shape.Min;
        st.Max = shape.Max;
        if (st.InBroadPhase) _broadPhase.Set(slot, shape.Min, shape.Max);
        _kind[slot] = (byte)(shape.AxisAligned ? _kind[slot] | AxisAlignedKind : _kind[slot] & ~AxisAlignedKind);
        // Unturned boxes are their bounds; only turned ones need the full box kept.
        if (!shape.AxisAligned) _shapes[slot] = shape;
        st.TransformVersion = version;
        st.ShapeValid = true;
    }

    private BoxShape ShapeOf(int slot) =>
        (_kind[slot] & AxisAlignedKind) != 0 ? BoxShape.FromBounds(_slots[slot].Min, _slots[slot].Max) : _shapes[slot];

    private bool TakesPart(int slot) => _hearing[slot].TakesPart;

    private void Deliver()
    {
        for (var i = 0; i < _endCount; i++) Send(_ends[i], ContactPhase.End);
        for (var i = 0; i < _contactCount; i++)
        {
            ref var k = ref _contacts[i];
            if (!k.New) continue;
            if (!TakesPart(k.A) || !TakesPart(k.B))
            {
                // Never begun, so it will never end either; if the boxes still touch later, it begins then.
                k.Dropped = true;
                _liveContacts--;
                continue;
            }
            Send(k, ContactPhase.Begin);
        }
        for (var i = 0; i < _contactCount; i++)
        {
            // Each call reaches the receiver's listener, somewhere on the heap: fetched a few contacts ahead.
            if (i + 16 < _contactCount)
            {
                ref readonly var ahead = ref _contacts[i + 16];
                Prefetch.Object(_hearing[ahead.A].FirstListener);
                Prefetch.Object(_hearing[ahead.B].FirstListener);
            }
            ref readonly var k = ref _contacts[i];
            if (k.New) continue;
            // A side switched off during this delivery ends its contacts at the next step.
            if (!TakesPart(k.A) || !TakesPart(k.B)) continue;
            Send(k, ContactPhase.Continue);
        }
    }

    private void Send(in Contact k, ContactPhase phase)
    {
        SendTo(k.A, k.B, k.Trigger, phase);
        SendTo(k.B, k.A, k.Trigger, phase);
    }

    private void SendTo(int receiverSlot, int otherSlot, bool trigger, ContactPhase phase)
    {
        ref var st = ref _hearing[receiverSlot];
        var obj = st.Object!;
        if (st.ListenersStale) FindListeners(ref st, obj);
        var bit = PhaseBit(trigger, phase);
        if ((st.ListenerMask & bit) == 0) return;
        var receiver = _colliders[receiverSlot]!;
        var other = _colliders[otherSlot]!;
        // Handlers may attach components; the cache is refreshed at the next call, this one goes on with its copy.
        // The first listener is kept in the slot itself: most objects have only one.
        var first = st.FirstListener;
        var firstMask = st.FirstMask;
        var more = st.Listeners;
        var count = st.ListenerCount;
        for (var i = 0; i < count; i++)
        {
            var (component, mask) = i == 0 ? new Listener(first!, firstMask) : more![i - 1];
            if ((mask & bit) == 0) continue;
            // Checked before every call: a handler may deactivate or destroy the receiver, and then the rest of
            // its components hear nothing. A collider still switched on vouches for its object (the slot is read
            // afresh: a handler may have added colliders, and the slots with them).
            if (!TakesPart(receiverSlot) && !obj.ActiveInHierarchy) return;
            if (component.IsDestroyed || !component.Awoken) continue;
            Collision? collision = null;
            if (!trigger)
            {
                collision = _collision ??= new Collision(receiver, other, default);
                collision.Set(receiver, other, _hearing[otherSlot].Object!, this, receiverSlot, otherSlot);
            }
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
                _world.LogException(e);
            }
        }
    }

    private static int PhaseBit(bool trigger, ContactPhase phase) => (trigger, phase) switch
    {
        (false, ContactPhase.Begin) => ContactListeners.CollisionEnter,
        (false, ContactPhase.Continue) => ContactListeners.CollisionStay,
        (false, _) => ContactListeners.CollisionExit,
        (true, ContactPhase.Begin) => ContactListeners.TriggerEnter,
        (true, ContactPhase.Continue) => ContactListeners.TriggerStay,
        (true, _) => ContactListeners.TriggerExit,
    };

    /// <summary>Caches the components of a collider's object that define contact methods, in component order.</summary>
    private static void FindListeners(ref Hearing st, SceneObject obj)
    {
        var components = obj.Components;
        st.ListenersStale = false;
        st.FirstListener = null;
        st.FirstMask = 0;
        var more = st.Listeners;
        var count = 0;
        var all = 0;
        foreach (var c in components)
        {
            if (c.IsDestroyed) continue;
            var mask = ContactListeners.MaskOf(c);
            if (mask == 0) continue;
            if (count == 0)
            {
                st.FirstListener = c;
                st.FirstMask = mask;
            }
            else
            {
                more ??= new Listener[2];
                if (count - 1 == more.Length) Array.Resize(ref more, more.Length * 2);
                more[count - 1] = new Listener(c, mask);
            }
            count++;
            all |= mask;
        }
        var used = Math.Max(0, count - 1);
        if (more is not null && used < more.Length) Array.Clear(more, used, more.Length - used);
        st.Listeners = more;
        st.ListenerCount = count;
        st.ListenerMask = all;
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
            // The listener array stays for the slot's next collider, emptied so it holds no dead component.
            var listeners = _hearing[slot].Listeners;
            if (listeners is not null) Array.Clear(listeners);
            _slots[slot] = default;
            _hearing[slot] = new Hearing { Listeners = listeners };
            _kind[slot] = 0;
            _broadPhase.Remove(slot);
            _freeSlots.Push(slot);
        }
        _retiredSlots.RemoveRange(0, count);
    }

    private enum ContactPhase
    {
        Begin,
        Continue,
        End,
    }

    private const byte AxisAlignedKind = 1;
    private const byte TriggerKind = 2;

    /// <summary>
    /// Where a collider's box is and how it is measured: what moving and measuring read. The transform is kept here
    /// so that reaching it does not wait on reaching the collider first.
    /// </summary>
    private struct SlotState
    {
        public Vector3 Min;
        public Vector3 Max;
        public int BodyId;
        public bool BodyKnown;
        public int TransformVersion;
        public bool ShapeValid;
        public bool Moved;
        public bool Dirty;
        public bool InBroadPhase;

        // A copy of the object's layer, kept by notification, so a step reads it from here instead of every object.
        public int Layer;
        public Transform Transform;
        public Vector3 Center;
        public Vector3 Size;
    }

    /// <summary>
    /// Whether a collider takes part and who hears its contacts: all that delivering a contact reads of its slot,
    /// apart from the geometry, so that the calls of a step touch one small entry a side.
    /// </summary>
    private struct Hearing
    {
        public SceneObject? Object;
        public Component? FirstListener;

        /// <summary>Listeners after the first.</summary>
        public Listener[]? Listeners;
        public int FirstMask;
        public int ListenerCount;
        public int ListenerMask;
        public bool ListenersStale;

        /// <summary>The slot holds a collider (a freed slot does not).</summary>
        public bool Taken;

        // Copies of the collider's running flag (enabled, awake, on an active object), kept by notification.
        public bool On;
        public bool Retired;

        public readonly bool TakesPart => Taken && On && !Retired;
    }

    private readonly record struct Listener(Component Component, int Mask);

    private struct Contact
    {
        public int A;
        public int B;
        public bool Trigger;
        public bool New;
        public bool Dropped;

        public readonly long Key => ((long)A << 32) | (uint)B;
    }
}
