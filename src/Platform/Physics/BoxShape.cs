using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lanefall.Platform;

/// <summary>
/// A collider's box in world space: the oriented box itself and the axis-aligned box around it. Most boxes in
/// play are not turned (or turned by right angles), and for those the two are the same and the cheap tests suffice.
/// </summary>
internal struct BoxShape
{
    public Vector3 Center;
    public Vector3 Half;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Min;
    public Vector3 Max;
    public bool AxisAligned;

    /// <summary>
    /// The box of a transform at <paramref name="position"/> with <paramref name="rotation"/> and
    /// <paramref name="scale"/> (its world values, read at once); also the box's centre from the position and the half
    /// size of its bounds, which depend on the turn and scale alone.
    /// </summary>
    public static BoxShape From(Vector3 position, Quaternion rotation, Vector3 scale, Vector3 localCenter, Vector3 size,
        out Vector3 offset, out Vector3 extent)
    {
        var half = Vector3.Abs(size) * 0.5f * Vector3.Abs(scale);
        var m = PortableMath.RotationMatrix(rotation);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        // The transform's own TransformPoint.
        offset = PortableMath.Rotate(localCenter * scale, rotation);
        var center = position + offset;
        extent = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new BoxShape
        {
            Center = center,
            Half = half,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Min = center - extent,
            Max = center + extent,
            AxisAligned = IsUnitAxis(ax) && IsUnitAxis(ay) && IsUnitAxis(az),
        };
    }

    /// <summary>
    /// The offset and extent <see cref="From"/> gives, without its rotation matrix, for a box whose world rotation is
    /// none at all (most boxes in play): the matrix is then the identity and its extent sums are the half size to the
    /// bit, as long as no half is infinite (0 times infinity would make them NaN).
    /// </summary>
    public static bool TryUnturned(Quaternion q, Vector3 scale, Vector3 localCenter, Vector3 size,
        out Vector3 offset, out Vector3 extent)
    {
        offset = extent = default;
        // 0 == -0: either sign of zero gives the same bounds, the matrix's zeros being taken absolute.
        if (q.X != 0f || q.Y != 0f || q.Z != 0f || q.W != 1f) return false;
        var half = Vector3.Abs(size) * 0.5f * Vector3.Abs(scale);
        if (!float.IsFinite(half.X) || !float.IsFinite(half.Y) || !float.IsFinite(half.Z)) return false;
        // The transform's own TransformPoint; the bounds are position + offset -/+ extent.
        offset = PortableMath.Rotate(localCenter * scale, q);
        extent = half;
        return true;
    }

    private static bool IsUnitAxis(Vector3 v)
    {
        const float nearOne = 0.99999f;
        return MathF.Abs(v.X) >= nearOne || MathF.Abs(v.Y) >= nearOne || MathF.Abs(v.Z) >= nearOne;
    }

    /// <summary>An unturned box from its bounds.</summary>
    public static BoxShape FromBounds(Vector3 min, Vector3 max) => new()
    {
        Center = (min + max) * 0.5f,
        Half = (max - min) * 0.5f,
        AxisX = Vector3.UnitX,
        AxisY = Vector3.UnitY,
        AxisZ = Vector3.UnitZ,
        Min = min,
        Max = max,
        AxisAligned = true,
    };

    /// <summary>Ray against an unturned box given by its bounds; see <see cref="Raycast"/>.</summary>
    public static bool RaycastBounds(Vector3 min, Vector3 max, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        Slab(origin, dir, min, max, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, maxDistance, out distance, out normal);

    /// <summary>
    /// Where a ray from <paramref name="origin"/> along the unit vector <paramref name="dir"/> enters the box,
    /// no further than <paramref name="maxDistance"/>. A ray that starts inside (or on) the box does not hit it.
    /// </summary>
    public readonly bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        if (AxisAligned) return RaycastBounds(Min, Max, origin, dir, maxDistance, out distance, out normal);
        // In the box's own frame the box is axis aligned around the origin.
        var d = origin - Center;
        var localOrigin = new Vector3(PortableMath.Dot(d, AxisX), PortableMath.Dot(d, AxisY), PortableMath.Dot(d, AxisZ));
        var localDir = new Vector3(PortableMath.Dot(dir, AxisX), PortableMath.Dot(dir, AxisY), PortableMath.Dot(dir, AxisZ));
        return Slab(localOrigin, localDir, -Half, Half, AxisX, AxisY, AxisZ, maxDistance, out distance, out normal);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(
        Vector3 o, Vector3 d, Vector3 min, Vector3 max, Vector3 nx, Vector3 ny, Vector3 nz,
        float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterNormal = Vector3.Zero;
        if (!Axis(o.X, d.X, min.X, max.X, nx, ref enter, ref exit, ref enterNormal)) return false;
        if (!Axis(o.Y, d.Y, min.Y, max.Y, ny, ref enter, ref exit, ref enterNormal)) return false;
        if (!Axis(o.Z, d.Z, min.Z, max.Z, nz, ref enter, ref exit, ref enterNormal)) return false;
        // enter <= 0 means the origin lies inside or on the box (or the box is behind it).
        if (enter > exit || enter <= 0f || enter > maxDistance) return false;
        distance = enter;
        normal = enterNormal;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Axis(float o, float d, float min, float max, Vector3 axis, ref float enter, ref float exit, ref Vector3 enterNormal)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        var inv = 1f / d;
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        // Entering through the min face means travelling along +axis, so that face looks along -axis.
        var n = -axis;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
            n = axis;
        }
        if (t1 > enter)
        {
            enter = t1;
            enterNormal = n;
        }
        if (t2 < exit) exit = t2;
        return enter <= exit;
    }

    /// <summary>Separating-axis test of two oriented boxes; boxes within <paramref name="margin"/> count as touching.</summary>
    public static bool Overlaps(in BoxShape a, in BoxShape b, float margin)
    {
        Span<Vector3> aa = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> ba = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> ah = [a.Half.X, a.Half.Y, a.Half.Z];
        Span<float> bh = [b.Half.X, b.Half.Y, b.Half.Z];
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        const float eps = 1e-6f;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = PortableMath.Dot(aa[i], ba[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        }
        var tw = b.Center - a.Center;
        Span<float> t = [PortableMath.Dot(tw, aa[0]), PortableMath.Dot(tw, aa[1]), PortableMath.Dot(tw, aa[2])];

        for (var i = 0; i < 3; i++)
        {
            var rb = bh[0] * absR[i * 3] + bh[1] * absR[i * 3 + 1] + bh[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ah[i] + rb + margin) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ah[0] * absR[j] + ah[1] * absR[3 + j] + ah[2] * absR[6 + j];
            var tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + bh[j] + margin) return false;
        }
        // Cross-product axes are not unit length; the margin scales with their length.
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = ah[i1] * absR[i2 * 3 + j] + ah[i2] * absR[i1 * 3 + j];
                var rb = bh[j1] * absR[i * 3 + j2] + bh[j2] * absR[i * 3 + j1];
                var tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                var len = MathF.Sqrt(MathF.Max(0f, 1f - r[i * 3 + j] * r[i * 3 + j]));
                if (MathF.Abs(tl) > ra + rb + margin * len) return false;
            }
        }
        return true;
    }
}
