using System.Numerics;

namespace Lanefall.Platform;

// Rigid bodies and their integration: a step moves every free body by its velocity.
public sealed partial class PhysicsWorld
{
    internal void Add(Rigidbody b)
    {
        if (b.PhysicsIndex >= 0) return;
        BodyId(b);
        b.PhysicsIndex = _bodies.Count;
        _bodies.Add(b);
        _bodyTransforms.Add(b.Transform);
        NoteFree(b);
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
        NoteFree(b);
        // The last body took the removed one's place: the free ones are walked in the new order.
        _freeOrderStale = true;
        NoteHierarchyChanged(b.Transform);
    }

    private int BodyId(Rigidbody b)
    {
        if (b.PhysicsId < 0) b.PhysicsId = _nextBodyId++;
        return b.PhysicsId;
    }

    /// <summary>A body started or stopped running, was frozen or freed, came or went: it may now move, or not.</summary>
    internal void NoteFree(Rigidbody b)
    {
        var free = b.PhysicsIndex >= 0 && b.EnabledCalled && !b.IsFrozen;
        if (free == b.FreeIndex >= 0) return;
        if (free)
        {
            b.FreeIndex = _freeBodies.Count;
            _freeBodies.Add(b);
            _freeOrderStale = true;
            return;
        }
        var i = b.FreeIndex;
        var last = _freeBodies[^1];
        _freeBodies[i] = last;
        last.FreeIndex = i;
        _freeBodies.RemoveAt(_freeBodies.Count - 1);
        b.FreeIndex = -1;
        _freeOrderStale = true;
    }

    private void MoveBodies(float dt)
    {
        var n = _freeBodies.Count;
        if (n == 0) return;
        if (_freeOrderStale)
        {
            // A body below another moves after it, as in the full list: the order decides where the lower one ends.
            _freeBodies.Sort(static (a, b) => a.PhysicsIndex.CompareTo(b.PhysicsIndex));
            for (var i = 0; i < n; i++) _freeBodies[i].FreeIndex = i;
            _freeOrderStale = false;
        }
        var g = Gravity * dt;
        for (var i = 0; i < n; i++)
        {
            var b = _freeBodies[i];
            if (b.UseGravity) b.Velocity += g;
            var v = b.Velocity;
            if (v == Vector3.Zero) continue;
            var from = _movedCount;
            _bodyTransforms[b.PhysicsIndex].Position += v * dt;
            RefreshMovedSince(from);
        }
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
            _movedMark[slot] = false;
            if (st.InBroadPhase) RefreshShape(slot);
        }
        _movedCount = keep;
    }
}
