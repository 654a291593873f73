using System.Numerics;

namespace Lanefall.Platform;

// Ray casts: the nearest box along a ray, seen as the scene is now.
public sealed partial class PhysicsWorld
{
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
            if (!TakesPart(s)) continue;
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
}
