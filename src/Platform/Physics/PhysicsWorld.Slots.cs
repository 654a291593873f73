using System.Numerics;

namespace Lanefall.Platform;

// The slot store: where each collider's box is, whether it takes part, and what changed since the last look.
public sealed partial class PhysicsWorld
{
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
                Array.Resize(ref _ears, _ears.Length * 2);
                Array.Resize(ref _kind, _kind.Length * 2);
                Array.Resize(ref _shapes, _shapes.Length * 2);
                Array.Resize(ref _movedMark, _movedMark.Length * 2);
            }
            slot = _slotCount++;
        }
        _colliders[slot] = c;
        // A reused slot keeps its array of further listeners (refilled at the first contact): colliders come and go
        // with every unit. A new slot gets one now, with its collider, rather than at its first contact.
        _movedMark[slot] = false;
        _slots[slot] = new SlotState { Transform = c.Transform, Layer = c.GameObject.Layer & 31, Center = c.Center, Size = c.Size };
        _hearing[slot] = new Hearing
        {
            Object = c.GameObject,
            Taken = true,
            On = c.EnabledCalled,
            Listeners = _hearing[slot].Listeners ?? new Listener[2],
            ListenersStale = true,
        };
        NoteEars(slot);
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
        NoteEars(slot);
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
        st.TurnKept = false;
        NoteMoved(slot);
    }

    internal void NoteTrigger(int slot, bool trigger) =>
        _kind[slot] = (byte)(trigger ? _kind[slot] | TriggerKind : _kind[slot] & ~TriggerKind);

    internal void NoteRunning(int slot, bool on)
    {
        _hearing[slot].On = on;
        NoteEars(slot);
        NoteChanged(slot);
    }

    /// <summary>A component came or went on an object with colliders: its contact listeners are looked up again.</summary>
    internal void NoteListenersChanged(SceneObject obj)
    {
        var colliders = obj.Colliders!;
        for (var i = 0; i < colliders.Count; i++)
        {
            _hearing[colliders[i].PhysicsSlot].ListenersStale = true;
            NoteEars(colliders[i].PhysicsSlot);
        }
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
        if (_movedMark[slot]) return;
        _movedMark[slot] = true;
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
            // Measuring a box waits on its transform and the parent's, somewhere on the heap: fetched a few boxes ahead.
            if (i + 6 < _movedCount)
            {
                // A freed slot holds no transform.
                if (_slots[_moved[i + 6]].Transform is { } ahead)
                {
                    Prefetch.Object(ahead, 3);
                    Prefetch.Object(ahead.Parent);
                }
            }
            var slot = _moved[i];
            _movedMark[slot] = false;
            if (_slots[slot].InBroadPhase) RefreshShape(slot);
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

    private void RefreshShape(int slot)
    {
        ref var st = ref _slots[slot];
        var t = st.Transform;
        t.ReadWorld(out var version, out var position, out var rotation, out var scale);
        if (st.ShapeValid && st.TransformVersion == version) return;
        st.TransformVersion = version;
        st.ShapeValid = true;
        // A box that only moved (a unit walking, a piece sliding down its lane) keeps its turn and scale to the bit
        // (0 and -0 may give different sums), and with them its centre's offset from the transform and its extent:
        // the bounds are one sum away.
        if (st.TurnKept && !PortableMath.SystemForms && PortableMath.SameBits(rotation, st.KeptTurn) &&
            PortableMath.SameBits(scale, st.KeptScale))
        {
            var c = position + st.Offset;
            Place(slot, ref st, c - st.Extent, c + st.Extent);
            if ((_kind[slot] & AxisAlignedKind) == 0)
            {
                ref var turned = ref _shapes[slot];
                turned.Center = c;
                turned.Min = st.Min;
                turned.Max = st.Max;
            }
            return;
        }
        Vector3 offset, extent;
        if (BoxShape.TryUnturned(rotation, scale, st.Center, st.Size, out offset, out extent))
        {
            var c = position + offset;
            Place(slot, ref st, c - extent, c + extent);
            _kind[slot] |= AxisAlignedKind;
        }
        else
        {
            var shape = BoxShape.From(position, rotation, scale, st.Center, st.Size, out offset, out extent);
            Place(slot, ref st, shape.Min, shape.Max);
            _kind[slot] = (byte)(shape.AxisAligned ? _kind[slot] | AxisAlignedKind : _kind[slot] & ~AxisAlignedKind);
            // Unturned boxes are their bounds; only turned ones need the full box kept.
            if (!shape.AxisAligned) _shapes[slot] = shape;
        }
        // Kept only for the portable sums, which are the same on every machine; the system's may not be.
        st.TurnKept = !PortableMath.SystemForms;
        st.KeptTurn = rotation;
        st.KeptScale = scale;
        st.Offset = offset;
        st.Extent = extent;
    }

    private void Place(int slot, ref SlotState st, Vector3 min, Vector3 max)
    {
        st.Min = min;
        st.Max = max;
        if (st.InBroadPhase) _broadPhase.Set(slot, min, max);
    }

    private BoxShape ShapeOf(int slot) =>
        (_kind[slot] & AxisAlignedKind) != 0 ? BoxShape.FromBounds(_slots[slot].Min, _slots[slot].Max) : _shapes[slot];

    private bool TakesPart(int slot) => (_ears[slot] & EarsOn) != 0;

    private const int EarsStale = 1 << 6;
    private const int EarsOn = 1 << 7;

    private void NoteEars(int slot)
    {
        ref readonly var st = ref _hearing[slot];
        _ears[slot] = (byte)((st.TakesPart ? EarsOn : 0) | (st.ListenersStale ? EarsStale : 0) | (st.ListenerMask & 63));
    }

    /// <summary>The centre of the overlap of two colliders' boxes as of the last step (or ray cast).</summary>
    internal Vector3 ContactPoint(int a, int b) =>
        (Vector3.Max(_slots[a].Min, _slots[b].Min) + Vector3.Min(_slots[a].Max, _slots[b].Max)) * 0.5f;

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
            _movedMark[slot] = false;
            _hearing[slot] = new Hearing { Listeners = listeners };
            _ears[slot] = 0;
            _kind[slot] = 0;
            _broadPhase.Remove(slot);
            _freeSlots.Push(slot);
        }
        _retiredSlots.RemoveRange(0, count);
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
        public bool Dirty;
        public bool InBroadPhase;

        // A copy of the object's layer, kept by notification, so a step reads it from here instead of every object.
        public int Layer;
        public Transform Transform;
        public Vector3 Center;
        public Vector3 Size;

        // What the box was last measured with, and the parts of its measure that follow from that alone.
        public bool TurnKept;
        public Quaternion KeptTurn;
        public Vector3 KeptScale;
        public Vector3 Offset;
        public Vector3 Extent;
    }
}
