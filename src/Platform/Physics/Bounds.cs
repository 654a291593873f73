using System.Numerics;

namespace Lanefall.Platform;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>True when the boxes overlap or lie within <paramref name="margin"/> of each other.</summary>
    public bool Intersects(Bounds o, float margin = 0f) =>
        MathF.Abs(Center.X - o.Center.X) <= Extents.X + o.Extents.X + margin &&
        MathF.Abs(Center.Y - o.Center.Y) <= Extents.Y + o.Extents.Y + margin &&
        MathF.Abs(Center.Z - o.Center.Z) <= Extents.Z + o.Extents.Z + margin;
}
