using System.Numerics;

namespace Lanefall.Platform;

/// <summary>Small vector and rotation helpers shared by the layers above; their maths is <see cref="PortableMath"/>'s.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation whose forward (+z) axis points along <paramref name="forward"/> with world up kept.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        forward = PortableMath.Normalize(forward);
        var yaw = PortableMath.Atan2(forward.X, forward.Z);
        var pitch = -PortableMath.Asin(Math.Clamp(forward.Y, -1f, 1f));
        return PortableMath.FromYawPitchRoll(yaw, pitch, 0f);
    }

    /// <summary>Euler angles in degrees applied roll (z), then pitch (x), then yaw (y).</summary>
    public static Quaternion FromEulerDegrees(Vector3 e) =>
        PortableMath.FromYawPitchRoll(e.Y * Deg2Rad, e.X * Deg2Rad, e.Z * Deg2Rad);

    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (Y-X-Z order).
        var sinp = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : PortableMath.Asin(sinp);
        var yaw = PortableMath.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        var roll = PortableMath.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Normalize360(pitch * Rad2Deg), Normalize360(yaw * Rad2Deg), Normalize360(roll * Rad2Deg));
    }

    public static float Normalize360(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        return d >= 359.9995f ? 0f : d;
    }

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        var len = PortableMath.Length(d);
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }
}
