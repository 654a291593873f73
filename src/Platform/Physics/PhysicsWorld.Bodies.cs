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

    private int BodyId(Rigidbody b)
    {
        if (b.PhysicsId < 0) b.PhysicsId = _nextBodyId++;
        return b.PhysicsId;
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
}
