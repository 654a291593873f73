/*
 * Checks PortableMath against two kinds of reference: the system's Math, MathF and vector types,
 * and slow formulas written out in this class. Where small differences are allowed, Close and
 * AssertNear set the tolerance; where results must be repeatable, values are compared exactly or
 * as bit patterns. Random inputs come from fixed seeds, so a failure comes back on the next run.
 * The written-out references define the expected bits, so changing the order of their operations
 * or their number of terms changes what the tests demand.
 */
using System.Numerics;

namespace Lanefall.Platform.Tests;

/// <summary>
/// The portable maths gives what the system's would, to the last bit or one step of it, from plain IEEE
/// operations only; so it can stand in for the system's in the rules without changing the game.
/// </summary>
public sealed class PortableMathTests
{
    /// <summary>
    /// Holds both zeros, a tiny value, quadrant edges and angles beyond a full turn, which random
    /// draws would hardly hit.
    /// </summary>
    private static readonly float[] Angles =
        [0f, -0f, 1e-8f, 0.1f, 0.5f, MathF.PI / 4, 1f, MathF.PI / 2, 2f, 3f, MathF.PI, 4f, -1.3f, -6.2f, 10f, 52f * MathUtil.Deg2Rad, 100f];

    // One step of float rounding apart at most.
    private static void Close(double expected, float actual, string what)
    {
        var e = (float)expected;
        if (e == actual) return;
        // Neighbouring floats of one sign have bit patterns that differ by 1, so the difference
        // counts rounding steps. It is taken in long because patterns of opposite sign can lie
        // further apart than an int holds. Near zero a step is minute, as for the sine of π, so
        // there an absolute error below 1e-7 passes too.
        var steps = Math.Abs((long)BitConverter.SingleToInt32Bits(e) - BitConverter.SingleToInt32Bits(actual));
        Assert.True(steps <= 1 || Math.Abs(expected - actual) < 1e-7, $"{what}: {actual:R}, the correctly rounded result is {e:R}");
    }

    /// <summary>
    /// A name added here needs its own case in the switch below, since the default branch tests
    /// exp2.
    /// </summary>
    public static TheoryData<string> Functions => ["sin", "cos", "tan", "atan", "asin", "acos", "log2", "exp2"];

    [Theory]
    [MemberData(nameof(Functions))]
    public void Each_function_matches_the_exact_result_rounded_to_float(string function)
    {
        var random = new Random(11);
        var inputs = Angles.Concat(Enumerable.Range(0, 2000).Select(_ => (float)(random.NextDouble() * 20 - 10))).ToList();
        foreach (var x in inputs)
        {
            switch (function)
            {
                case "sin": Close(Math.Sin(x), PortableMath.Sin(x), $"sin {x:R}"); break;
                case "cos": Close(Math.Cos(x), PortableMath.Cos(x), $"cos {x:R}"); break;
                case "tan": Close(Math.Tan(x), PortableMath.Tan(x), $"tan {x:R}"); break;
                case "atan": Close(Math.Atan(x), PortableMath.Atan(x), $"atan {x:R}"); break;
                // Dividing by 100 keeps the input within -1 to 1, and the angle 100 lands on the
                // edge, exactly 1.
                case "asin": var s = x / 100f; Close(Math.Asin(s), PortableMath.Asin(s), $"asin {s:R}"); break;
                case "acos": var c = x / 100f; Close(Math.Acos(c), PortableMath.Acos(c), $"acos {c:R}"); break;
                case "log2":
                    // Keeps the argument above zero: x = 0 gives 0.001.
                    var l = MathF.Abs(x) * 37f + 1e-3f;
                    Close(Math.Log2(l), PortableMath.Log2(l), $"log2 {l:R}");
                    break;
                // Exponents run from -30 up to 300. The last comes from x = 100, and 2^300 rounds
                // to infinity as a float.
                default: Close(Math.Pow(2, x * 3), PortableMath.Exp2(x * 3), $"exp2 {x * 3:R}"); break;
            }
        }
    }

    [Theory]
    [InlineData(1f, 1f, 0.7853982f)]
    [InlineData(-1f, -1f, -2.3561945f)]
    [InlineData(0f, -1f, 3.1415927f)]
    [InlineData(-0f, -1f, -3.1415927f)]
    [InlineData(1f, 0f, 1.5707964f)]
    [InlineData(0f, 0f, 0f)]
    public void Atan2_takes_each_quadrant_and_axis_as_the_system_does(float y, float x, float expected)
    {
        // Compared without tolerance. The sign of a zero y matters: with x = -1, 0 gives π and -0
        // gives -π.
        Assert.Equal(expected, PortableMath.Atan2(y, x));
        Assert.Equal(MathF.Atan2(y, x), PortableMath.Atan2(y, x));
    }

    [Theory]
    [InlineData(-1.5f)]
    [InlineData(float.NaN)]
    public void Out_of_range_gives_nan_as_the_system_does(float x)
    {
        // -1.5 lies outside the domain of both functions, so one input serves for the two checks.
        Assert.True(float.IsNaN(PortableMath.Asin(x)));
        Assert.True(float.IsNaN(PortableMath.Log2(x)));
    }

    [Fact]
    public void Rotations_compose_and_turn_vectors_as_the_vector_library_does()
    {
        var random = new Random(5);
        // Gives -4 to 4, so angles go past a half turn either way.
        float Any() => (float)(random.NextDouble() * 8 - 4);
        for (var i = 0; i < 500; i++)
        {
            var (yaw, pitch, roll) = (Any(), Any(), Any());
            var mine = PortableMath.FromYawPitchRoll(yaw, pitch, roll);
            var theirs = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
            // A quaternion and its negative are the same rotation, so a dot product near -1 agrees
            // as well as one near 1.
            Assert.True(Quaternion.Dot(mine, theirs) is > 0.99999f or < -0.99999f, $"{mine} against {theirs}");

            // Normalized so that it is a pure rotation without scaling.
            var other = Quaternion.Normalize(new Quaternion(Any(), Any(), Any(), Any()));
            var v = new Vector3(Any(), Any(), Any());
            // Multiply must take its operands in the same order as the library's * operator;
            // swapped, it would give another rotation.
            AssertNear(Vector3.Transform(v, mine * other), PortableMath.Rotate(v, PortableMath.Multiply(mine, other)));
            AssertNear(Vector3.Transform(v, Quaternion.Inverse(other)), PortableMath.Rotate(v, PortableMath.Inverse(other)));
            var m = PortableMath.RotationMatrix(other);
            // The vector multiplies from the left, so each component of the result takes one
            // column of the matrix.
            AssertNear(Vector3.Transform(v, other), new Vector3(
                v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31, v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32, v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33));
        }
    }

    // Rotating by no rotation at all gives what the written-out product gives, to the bit, for signed zeros,
    // infinities and NaNs too; a rotation with a zero of the other sign is not taken for none.
    [Theory]
    [InlineData(1.5f, -2.25f, 3f)]
    [InlineData(-0f, 0f, -0f)]
    [InlineData(-0f, 2f, -3f)]
    [InlineData(0f, -0f, 4f)]
    [InlineData(float.PositiveInfinity, 1f, -0f)]
    [InlineData(float.NaN, -0f, 1e-40f)]
    [InlineData(-1e-40f, float.NegativeInfinity, 7f)]
    public void Rotating_by_no_rotation_gives_the_written_out_product_to_the_bit(float x, float y, float z)
    {
        var v = new Vector3(x, y, z);
        // Compared as integers because float equality can't tell 0 from -0.
        foreach (var q in (Quaternion[])[Quaternion.Identity, new(-0f, 0f, 0f, 1f), new(0f, 0f, -0f, 1f)])
            Assert.Equal(Bits(WrittenOut(v, q)), Bits(PortableMath.Rotate(v, q)));
    }

    /// <summary>
    /// The products with zero stay in because they change the result: infinity times 0 is NaN, so
    /// an infinite x makes the other two components NaN, and -0 + 0 gives 0.
    /// </summary>
    private static Vector3 WrittenOut(Vector3 v, Quaternion q)
    {
        var (x2, y2, z2) = (q.X + q.X, q.Y + q.Y, q.Z + q.Z);
        var (wx2, wy2, wz2) = (q.W * x2, q.W * y2, q.W * z2);
        var (xx2, xy2, xz2, yy2, yz2, zz2) = (q.X * x2, q.X * y2, q.X * z2, q.Y * y2, q.Y * z2, q.Z * z2);
        return new Vector3(
            v.X * (1f - yy2 - zz2) + v.Y * (xy2 - wz2) + v.Z * (xz2 + wy2),
            v.X * (xy2 + wz2) + v.Y * (1f - xx2 - zz2) + v.Z * (yz2 - wx2),
            v.X * (xz2 - wy2) + v.Y * (yz2 + wx2) + v.Z * (1f - xx2 - yy2));
    }

    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    /// <summary>
    /// The tolerance grows with the vector: for a length of 4 it is 1e-4 * 5 = 5e-4.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f * (1f + expected.Length()), $"{actual} against {expected}");

    // The series may stop early only where the terms left would change nothing: the bits stay those of the whole
    // series, which recordings and seeded boards were made with.
    [Fact]
    public void Arc_tangent_logarithm_sine_and_cosine_give_the_bits_of_their_whole_series()
    {
        var random = new Random(17);
        // Within π/4 of 0 the sine and cosine are their series as they stand.
        for (var bits = 1u; bits < BitConverter.SingleToUInt32Bits(MathF.PI / 4); bits += 0x1F3u)
        {
            var x = BitConverter.UInt32BitsToSingle(bits);
            foreach (var v in (float[])[x, -x])
            {
                // The arguments pick the series: first term v and divisors from 2 * 3 give the
                // sine, first term 1 and divisors from 1 * 2 the cosine.
                Assert.Equal((float)WholeSeries(v, v, 2), PortableMath.Sin(v));
                Assert.Equal((float)WholeSeries(v, 1.0, 1), PortableMath.Cos(v));
            }
        }
        // 0x7F80_0000 is the pattern of infinity, so the walk stays within the positive finite
        // floats.
        for (var bits = 1u; bits < 0x7F80_0000u; bits += 0x2F1u)
        {
            var x = BitConverter.UInt32BitsToSingle(bits);
            Assert.Equal((float)WholeAtan(x), PortableMath.Atan(x));
            Assert.Equal((float)WholeAtan(-x), PortableMath.Atan(-x));
            Assert.Equal(WholeLog2(x), PortableMath.Log2(x));
        }
        for (var i = 0; i < 20_000; i++)
        {
            var (y, x) = ((float)(random.NextDouble() * 20 - 10), (float)(random.NextDouble() * 20 - 10));
            var t = WholeAtan((double)y / x);
            // The quotient loses the quadrant. For x below 0, π is added or taken off by the sign
            // of y: (-1, -1) gives π/4 - π = -3π/4.
            var expected = (float)(x > 0 ? t : y < 0 ? t - Math.PI : t + Math.PI);
            Assert.Equal(expected, PortableMath.Atan2(y, x));
        }
    }

    private static double WholeSeries(double r, double first, int from)
    {
        var (r2, term, sum) = (r * r, first, first);
        // Each pass divides by the next two factors of the factorial, so the sine ends at r^23/23!
        // and the cosine at r^22/22!.
        for (var k = from; k <= 22; k += 2)
        {
            term *= -r2 / (k * (k + 1));
            sum += term;
        }
        return sum;
    }

    private static double WholeAtan(double x)
    {
        var a = Math.Abs(x);
        var inverted = a > 1.0;
        // Uses atan(a) = π/2 - atan(1/a), so the rest works on 0 to 1 only.
        if (inverted) a = 1.0 / a;
        // Each of these two lines halves the angle, which is why the sum is multiplied by 4 below.
        // An input of 1 shrinks to about 0.199, where the series converges quickly.
        a /= 1.0 + Math.Sqrt(1.0 + a * a);
        a /= 1.0 + Math.Sqrt(1.0 + a * a);
        var (a2, term, sum) = (a * a, a, 0.0);
        for (var k = 1; k < 60; k += 2)
        {
            sum += term / k;
            term *= -a2;
        }
        var result = 4.0 * sum;
        if (inverted) result = Math.PI / 2 - result;
        return x < 0 ? -result : result;
    }

    private static float WholeLog2(float x)
    {
        // Needs a positive finite x. As a double even a subnormal float is a normal number, so its
        // exponent can be read straight from the bits.
        double d = x;
        var bits = BitConverter.DoubleToInt64Bits(d);
        var e = (int)((bits >> 52) & 0x7FF) - 1023;
        var m = BitConverter.Int64BitsToDouble((bits & 0x000F_FFFF_FFFF_FFFFL) | 0x3FF0_0000_0000_0000L);
        // Brings m to between about 0.707 and 1.414, which keeps z within 0.172 of 0. For x = 3: m
        // = 1.5 becomes 0.75, e goes from 1 to 2, and 2 + log2(0.75) is about 1.585.
        if (m > 1.4142135623730951)
        {
            m *= 0.5;
            e++;
        }
        var z = (m - 1.0) / (m + 1.0);
        var (z2, term, sum) = (z * z, z, 0.0);
        for (var k = 1; k < 40; k += 2)
        {
            sum += term / k;
            term *= z2;
        }
        return (float)(e + 2.0 * sum / 0.6931471805599453);
    }

    // A vector along an axis skips the root and the quotients: the result must be the quotients' to the bit, signed
    // zeros included, across the magnitudes the shortcut takes and just past them.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Normalizing_along_an_axis_gives_the_quotients_bits(int axis)
    {
        var from = BitConverter.SingleToInt32Bits(1e-7f);
        var to = BitConverter.SingleToInt32Bits(1e7f);
        for (var bits = from; bits <= to; bits += 997)
        {
            var m = BitConverter.Int32BitsToSingle(bits);
            foreach (var part in (float[])[m, -m])
            {
                foreach (var zero in (float[])[0f, -0f])
                {
                    // Puts the signed zero in one of the other components and a fixed zero in the
                    // third, -0 in the case of axis 1.
                    var v = axis switch { 0 => new Vector3(part, zero, 0f), 1 => new Vector3(-0f, part, zero), _ => new Vector3(zero, 0f, part) };
                    var length = MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);
                    var expected = new Vector3(v.X / length, v.Y / length, v.Z / length);
                    var actual = PortableMath.Normalize(v);
                    // SameBits rather than ==, which would accept a zero of the wrong sign.
                    Assert.True(PortableMath.SameBits(expected, actual), $"{v}: {actual}, the quotients give {expected}");
                }
            }
        }
    }

    [Fact]
    public void Lerp_is_the_unfused_sum_in_every_component()
    {
        var random = new Random(3);
        for (var i = 0; i < 1000; i++)
        {
            // The components differ in size and sign, so each one rounds in its own way and a
            // mix-up between them shows.
            var a = new Vector3((float)random.NextDouble(), (float)random.NextDouble() * 100, -(float)random.NextDouble());
            var b = new Vector3((float)random.NextDouble() * 7, (float)random.NextDouble(), (float)random.NextDouble() * -30);
            var t = (float)random.NextDouble();
            var l = PortableMath.Lerp(a, b, t);
            // Exact equality is the point: the product is rounded before the sum. A fused
            // multiply-add rounds once and can differ in the last bit.
            Assert.Equal(a.X + (b.X - a.X) * t, l.X);
            Assert.Equal(a.Y + (b.Y - a.Y) * t, l.Y);
            Assert.Equal(a.Z + (b.Z - a.Z) * t, l.Z);
        }
    }
}
