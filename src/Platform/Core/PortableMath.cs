using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Lanefall.Platform;

/// <summary>
/// Maths whose results are the same bits on every processor and system, for everything the simulation
/// computes. Only single IEEE operations are used (add, subtract, multiply, divide, square root), each
/// rounded on its own and in a written order: no fused multiply-add, no sums whose order a vector unit
/// picks, and no call into the system's maths library (sine, arc tangent, powers and logarithms are
/// series in double precision here, rounded once to float).
/// </summary>
/// <remarks>
/// <see cref="System.Numerics"/> may compute <c>Lerp</c>, dot products, quaternion products and matrix
/// inverses with fused or reordered vector instructions depending on what the processor offers, and
/// <see cref="MathF"/>'s trigonometry calls the C library. Drawing may use those; rules may not.
/// </remarks>
public static class PortableMath
{
    private const double HalfPi = Math.PI / 2;

    /// <summary>
    /// Process-wide: compute with the vector library's and the system's own forms instead, as builds before
    /// recording format 3 did, so that an older recording replays on the machine that made it into the game it
    /// recorded. Only a host replaying such a recording sets it; nothing else may.
    /// </summary>
    public static bool SystemForms { get; set; }

    // π/2 split in two, so that x - k·π/2 loses nothing for the arguments a game meets.
    private const double HalfPiHigh = 1.5707963267341256;
    private const double HalfPiLow = 6.077100506506192e-11;

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => SystemForms ? Vector2.Lerp(a, b, t) : new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    public static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 t) => SystemForms ? Vector2.Lerp(a, b, t) : new(a.X + (b.X - a.X) * t.X, a.Y + (b.Y - a.Y) * t.Y);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => SystemForms ? Vector3.Lerp(a, b, t) :
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    public static float Dot(Vector3 a, Vector3 b) => SystemForms ? Vector3.Dot(a, b) : a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    public static float Dot(Vector2 a, Vector2 b) => SystemForms ? Vector2.Dot(a, b) : a.X * b.X + a.Y * b.Y;

    public static float LengthSquared(Vector3 v) => SystemForms ? v.LengthSquared() : Dot(v, v);

    public static float LengthSquared(Vector2 v) => SystemForms ? v.LengthSquared() : Dot(v, v);

    public static float Length(Vector3 v) => SystemForms ? v.Length() : MathF.Sqrt(Dot(v, v));

    public static float Length(Vector2 v) => SystemForms ? v.Length() : MathF.Sqrt(Dot(v, v));

    public static float Distance(Vector3 a, Vector3 b) => SystemForms ? Vector3.Distance(a, b) : Length(a - b);

    public static Vector3 Normalize(Vector3 v)
    {
        if (SystemForms) return Vector3.Normalize(v);
        if (AlongAnAxis(v, out var unit)) return unit;
        var length = Length(v);
        return new Vector3(v.X / length, v.Y / length, v.Z / length);
    }

    // The quotients for a vector along an axis (its other two parts zeros of either sign), without the root and the
    // quotients: things in play head down rows and columns. The length is then the root of one square, which is the
    // part's magnitude to the bit (the root of a float's square is its magnitude while the square neither overflows
    // nor loses bits below the normal range), so the part becomes a signed one and the zeros stay as they are.
    private static bool AlongAnAxis(Vector3 v, out Vector3 unit)
    {
        unit = default;
        var zeros = (v.X == 0f ? 1 : 0) + (v.Y == 0f ? 1 : 0) + (v.Z == 0f ? 1 : 0);
        if (zeros != 2) return false;
        var part = v.X != 0f ? v.X : v.Y != 0f ? v.Y : v.Z;
        if (!(MathF.Abs(part) is >= 1e-6f and <= 1e6f)) return false;
        var one = part > 0f ? 1f : -1f;
        unit = v.X != 0f ? v with { X = one } : v.Y != 0f ? v with { Y = one } : v with { Z = one };
        return true;
    }

    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    /// <summary>The Hamilton product <paramref name="a"/>·<paramref name="b"/>: <paramref name="b"/>'s turn, then <paramref name="a"/>'s.</summary>
    public static Quaternion Multiply(Quaternion a, Quaternion b)
    {
        if (SystemForms) return a * b;
        var cx = a.Y * b.Z - a.Z * b.Y;
        var cy = a.Z * b.X - a.X * b.Z;
        var cz = a.X * b.Y - a.Y * b.X;
        var dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z;
        return new Quaternion(
            a.X * b.W + b.X * a.W + cx,
            a.Y * b.W + b.Y * a.W + cy,
            a.Z * b.W + b.Z * a.W + cz,
            a.W * b.W - dot);
    }

    public static Quaternion Inverse(Quaternion q)
    {
        if (SystemForms) return Quaternion.Inverse(q);
        var ls = q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W;
        return new Quaternion(-q.X / ls, -q.Y / ls, -q.Z / ls, q.W / ls);
    }

    public static Quaternion Normalize(Quaternion q)
    {
        if (SystemForms) return Quaternion.Normalize(q);
        var length = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W);
        return new Quaternion(q.X / length, q.Y / length, q.Z / length, q.W / length);
    }

    /// <summary><paramref name="v"/> turned by <paramref name="q"/>.</summary>
    public static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        if (SystemForms) return Vector3.Transform(v, q);
        // No rotation at all (most transforms in play): the factors below are then exactly 1 and +0, and the sums
        // are written out with them, in the same order, so the bits are the same without working the factors out.
        if (IsIdentity(q))
            return new Vector3(
                v.X * 1f + v.Y * 0f + v.Z * 0f,
                v.X * 0f + v.Y * 1f + v.Z * 0f,
                v.X * 0f + v.Y * 0f + v.Z * 1f);
        var x2 = q.X + q.X;
        var y2 = q.Y + q.Y;
        var z2 = q.Z + q.Z;
        var wx2 = q.W * x2;
        var wy2 = q.W * y2;
        var wz2 = q.W * z2;
        var xx2 = q.X * x2;
        var xy2 = q.X * y2;
        var xz2 = q.X * z2;
        var yy2 = q.Y * y2;
        var yz2 = q.Y * z2;
        var zz2 = q.Z * z2;
        return new Vector3(
            v.X * (1f - yy2 - zz2) + v.Y * (xy2 - wz2) + v.Z * (xz2 + wy2),
            v.X * (xy2 + wz2) + v.Y * (1f - xx2 - zz2) + v.Z * (yz2 - wx2),
            v.X * (xz2 - wy2) + v.Y * (yz2 + wx2) + v.Z * (1f - xx2 - yy2));
    }

    // The identity to the bit: a zero of either sign would make some factors -0, and a -0 factor can change a sum's sign.
    private static bool IsIdentity(Quaternion q) =>
        Vector128.AsInt32(q.AsVector128()) == Vector128.Create(0, 0, 0, 0x3F800000);

    /// <summary>The rotation matrix of <paramref name="q"/> (row vectors: its rows are the turned x, y and z axes).</summary>
    public static Matrix4x4 RotationMatrix(Quaternion q)
    {
        if (SystemForms) return Matrix4x4.CreateFromQuaternion(q);
        var xx = q.X * q.X;
        var yy = q.Y * q.Y;
        var zz = q.Z * q.Z;
        var xy = q.X * q.Y;
        var wz = q.Z * q.W;
        var xz = q.Z * q.X;
        var wy = q.Y * q.W;
        var yz = q.Y * q.Z;
        var wx = q.X * q.W;
        return new Matrix4x4(
            1f - 2f * (yy + zz), 2f * (xy + wz), 2f * (xz - wy), 0f,
            2f * (xy - wz), 1f - 2f * (zz + xx), 2f * (yz + wx), 0f,
            2f * (xz + wy), 2f * (yz - wx), 1f - 2f * (yy + xx), 0f,
            0f, 0f, 0f, 1f);
    }

    /// <summary>Yaw about y, pitch about x, roll about z (in radians), applied roll first, then pitch, then yaw.</summary>
    public static Quaternion FromYawPitchRoll(float yaw, float pitch, float roll)
    {
        if (SystemForms) return Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
        var r = SinCos(roll * 0.5f);
        var p = SinCos(pitch * 0.5f);
        return FromHalfAngles(SinCos(yaw * 0.5f), p, r);
    }

    /// <summary>
    /// <see cref="FromYawPitchRoll"/>'s turn from the sines and cosines of the half angles, for a caller that keeps
    /// some of them (a walker's tilt and roll hardly ever change).
    /// </summary>
    public static Quaternion FromHalfAngles((float Sin, float Cos) yaw, (float Sin, float Cos) pitch, (float Sin, float Cos) roll)
    {
        var (sr, cr) = roll;
        var (sp, cp) = pitch;
        var (sy, cy) = yaw;
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    public static float Sin(float x) => SystemForms ? MathF.Sin(x) : (float)SinD(x);

    public static float Cos(float x) => SystemForms ? MathF.Cos(x) : (float)CosD(x);

    public static float Tan(float x) => SystemForms ? MathF.Tan(x) : (float)(SinD(x) / CosD(x));

    public static (float Sin, float Cos) SinCos(float x) => ((float)SinD(x), (float)CosD(x));

    public static float Atan(float x) => SystemForms ? MathF.Atan(x) : (float)AtanD(x);

    public static float Atan2(float y, float x) => SystemForms ? MathF.Atan2(y, x) : (float)Atan2D(y, x);

    public static float Asin(float x)
    {
        if (SystemForms) return MathF.Asin(x);
        if (float.IsNaN(x) || x is < -1f or > 1f) return float.NaN;
        double d = x;
        return (float)Atan2D(d, Math.Sqrt((1.0 - d) * (1.0 + d)));
    }

    public static float Acos(float x)
    {
        if (SystemForms) return MathF.Acos(x);
        if (float.IsNaN(x) || x is < -1f or > 1f) return float.NaN;
        double d = x;
        return (float)Atan2D(Math.Sqrt((1.0 - d) * (1.0 + d)), d);
    }

    /// <summary>Base-2 logarithm; NaN below 0, negative infinity at 0.</summary>
    public static float Log2(float x)
    {
        if (SystemForms) return MathF.Log2(x);
        if (float.IsNaN(x) || x < 0f) return float.NaN;
        if (x == 0f) return float.NegativeInfinity;
        if (float.IsPositiveInfinity(x)) return x;
        // x = m·2^e with m in [1, 2): the exponent is read from the bits, the mantissa goes through the series.
        double d = x;
        var bits = BitConverter.DoubleToInt64Bits(d);
        var e = (int)((bits >> 52) & 0x7FF) - 1023;
        var m = BitConverter.Int64BitsToDouble((bits & 0x000F_FFFF_FFFF_FFFFL) | 0x3FF0_0000_0000_0000L);
        if (m > 1.4142135623730951)
        {
            m *= 0.5;
            e++;
        }
        // ln m = 2·atanh(z) with z = (m − 1)/(m + 1), |z| < 0.172.
        var z = (m - 1.0) / (m + 1.0);
        var z2 = z * z;
        var term = z;
        var sum = 0.0;
        var negligible = 0.0;
        for (var k = 1; k < 40; k += 2)
        {
            var q = term / k;
            // As for the arc tangent: the rest of the series would leave the sum as it is.
            if (Math.Abs(q) < negligible) break;
            sum += q;
            negligible = Negligible(sum);
            term *= z2;
        }
        return (float)(e + 2.0 * sum / 0.6931471805599453);
    }

    /// <summary>2 to the power <paramref name="y"/>.</summary>
    public static float Exp2(float y)
    {
        if (SystemForms) return MathF.Pow(2f, y);
        if (float.IsNaN(y)) return y;
        if (y > 128f) return float.PositiveInfinity;
        if (y < -150f) return 0f;
        var n = Math.Floor((double)y);
        var f = (y - n) * 0.6931471805599453;
        // e^f for f in [0, ln 2): the series has shrunk below double precision after 25 terms.
        var term = 1.0;
        var sum = 1.0;
        for (var k = 1; k < 25; k++)
        {
            term *= f / k;
            sum += term;
        }
        return (float)Math.ScaleB(sum, (int)n);
    }

    private static double SinD(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        var (r, quadrant) = Reduce(x);
        return quadrant switch
        {
            0 => SinSeries(r),
            1 => CosSeries(r),
            2 => -SinSeries(r),
            _ => -CosSeries(r),
        };
    }

    private static double CosD(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        var (r, quadrant) = Reduce(x);
        return quadrant switch
        {
            0 => CosSeries(r),
            1 => -SinSeries(r),
            2 => -CosSeries(r),
            _ => SinSeries(r),
        };
    }

    /// <summary>x = r + k·π/2 with |r| ≤ π/4; returns r and k mod 4.</summary>
    private static (double R, int Quadrant) Reduce(double x)
    {
        var k = Math.Round(x / HalfPi);
        var r = (x - k * HalfPiHigh) - k * HalfPiLow;
        var q = (int)(((long)k % 4 + 4) % 4);
        return (r, q);
    }

    private static double SinSeries(double r)
    {
        var r2 = r * r;
        var term = r;
        var sum = r;
        var negligible = Negligible(sum);
        for (var k = 2; k <= 22; k += 2)
        {
            term *= -r2 / (k * (k + 1));
            // |r| ≤ π/4, so the terms only shrink, as in the arc tangent.
            if (Math.Abs(term) < negligible) break;
            sum += term;
            negligible = Negligible(sum);
        }
        return sum;
    }

    private static double CosSeries(double r)
    {
        var r2 = r * r;
        var term = 1.0;
        var sum = 1.0;
        var negligible = Negligible(sum);
        for (var k = 1; k <= 21; k += 2)
        {
            term *= -r2 / (k * (k + 1));
            if (Math.Abs(term) < negligible) break;
            sum += term;
            negligible = Negligible(sum);
        }
        return sum;
    }

    private const double QuarterLastPlace = 1.0 / (1L << 55);

    /// <summary>
    /// A size below which adding to <paramref name="sum"/> gives <paramref name="sum"/> back, rounding to nearest:
    /// under a quarter of its last place (2^-55 of it, exact), or 0 (nothing is) for sums near underflow.
    /// </summary>
    private static double Negligible(double sum)
    {
        var size = Math.Abs(sum);
        return size >= 1e-280 ? size * QuarterLastPlace : 0.0;
    }

    private static double AtanD(double x)
    {
        // NaN, and zero with its sign.
        if (double.IsNaN(x) || x == 0.0) return x;
        if (double.IsInfinity(x)) return x > 0 ? HalfPi : -HalfPi;
        var negative = x < 0;
        var a = Math.Abs(x);
        var inverted = a > 1.0;
        if (inverted) a = 1.0 / a;
        // Two halvings (atan a = 2·atan(a / (1 + √(1 + a²)))) bring a below tan(π/16), where the series is short.
        a /= 1.0 + Math.Sqrt(1.0 + a * a);
        a /= 1.0 + Math.Sqrt(1.0 + a * a);
        var a2 = a * a;
        var term = a;
        var sum = 0.0;
        var negligible = 0.0;
        for (var k = 1; k < 60; k += 2)
        {
            var q = term / k;
            // The terms only shrink: one under a quarter of the sum's last place leaves it as it is, as do all after it.
            if (Math.Abs(q) < negligible) break;
            sum += q;
            negligible = Negligible(sum);
            term *= -a2;
        }
        var result = 4.0 * sum;
        if (inverted) result = HalfPi - result;
        return negative ? -result : result;
    }

    private static double Atan2D(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (x == 0.0)
        {
            if (y == 0.0) return double.IsNegative(x) ? (double.IsNegative(y) ? -Math.PI : Math.PI) : y;
            return y > 0 ? HalfPi : -HalfPi;
        }
        if (double.IsInfinity(x) || double.IsInfinity(y))
        {
            if (double.IsInfinity(x) && double.IsInfinity(y))
                return (x > 0 ? Math.PI / 4 : 3 * Math.PI / 4) * (y > 0 ? 1 : -1);
            if (double.IsInfinity(y)) return y > 0 ? HalfPi : -HalfPi;
            return x > 0 ? (double.IsNegative(y) ? -0.0 : 0.0) : (double.IsNegative(y) ? -Math.PI : Math.PI);
        }
        var t = AtanD(y / x);
        if (x > 0) return t;
        return double.IsNegative(y) ? t - Math.PI : t + Math.PI;
    }

    // Bits, not values: 0 and -0 differ, and a NaN is the NaN it was. Kept answers are reused only for the very
    // bits they were worked out from.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool SameBits(Vector3 a, Vector3 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z) && SameBits(a.W, b.W);
}
