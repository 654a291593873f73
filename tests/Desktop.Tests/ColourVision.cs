/*
 * Scores how different two colours look, so that tests can set a least distance between them.
 * DeltaE takes each colour through Seen, which makes the bytes linear and applies the matrix of
 * the chosen vision, then through Lab, and DeltaE2000 measures the distance between the two
 * results. The order matters: the matrices and Lab both work on linear light, not on the encoded
 * bytes. Nothing is kept between calls.
 */
namespace Lanefall.Desktop.Tests;

/// <summary>
/// How far apart two screen colours look: CIEDE2000 in CIELAB (D65), for normal vision or under simulated
/// protanopia and deuteranopia (the Machado, Oliveira and Fernandes 2009 matrices at full severity, applied to
/// linear sRGB).
/// </summary>
public static class ColourVision
{
    public enum Vision
    {
        Normal,
        Protanopia,
        Deuteranopia,
    }

    /// <summary>
    /// Rows give the output red, green and blue, columns weigh the input's. Each row sums to about
    /// 1, so greys pass through nearly unchanged.
    /// </summary>
    private static readonly double[,] Protan =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[,] Deutan =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    /// <summary>CIEDE2000 between two 8-bit sRGB colours as seen with <paramref name="vision"/>.</summary>
    public static double DeltaE(byte[] a, byte[] b, Vision vision) => DeltaE2000(Lab(Seen(a, vision)), Lab(Seen(b, vision)));

    private static double[] Seen(byte[] rgb, Vision vision)
    {
        var lin = new[] { Linear(rgb[0]), Linear(rgb[1]), Linear(rgb[2]) };
        var m = vision switch { Vision.Protanopia => Protan, Vision.Deuteranopia => Deutan, _ => null };
        if (m is null) return lin;
        var o = new double[3];
        // Weights below 0 or above 1 can push a channel out of range: full yellow (1, 1, 0) gives
        // a protan red of 1.205, cut to 1.
        for (var i = 0; i < 3; i++) o[i] = Math.Clamp(m[i, 0] * lin[0] + m[i, 1] * lin[1] + m[i, 2] * lin[2], 0, 1);
        return o;
    }

    private static double Linear(byte c)
    {
        var v = c / 255.0;
        // The curve is a straight line near black: bytes up to 10 take it, 11 (0.0431) and above
        // the power.
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    /// <summary>CIELAB (D65) of a linear sRGB colour.</summary>
    public static (double L, double A, double B) Lab(double[] lin)
    {
        var (r, g, b) = (lin[0], lin[1], lin[2]);
        var x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        // The linear branch replaces the cube root near zero, where the root is too steep; black
        // gives 16/116, hence L = 0.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        var (fx, fy, fz) = (F(x), F(y), F(z));
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    public static double DeltaE2000((double L, double A, double B) p, (double L, double A, double B) q)
    {
        static double Rad(double d) => d * Math.PI / 180;
        static double Deg(double r) => r * 180 / Math.PI;
        var c1 = Math.Sqrt(p.A * p.A + p.B * p.B);
        var c2 = Math.Sqrt(q.A * q.A + q.B * q.B);
        var cb7 = Math.Pow((c1 + c2) / 2, 7);
        // Near grey g approaches 0.5 and stretches the a axis by up to half; at high chroma it
        // falls towards 0.
        var g = 0.5 * (1 - Math.Sqrt(cb7 / (cb7 + Math.Pow(25, 7))));
        var a1 = (1 + g) * p.A;
        var a2 = (1 + g) * q.A;
        var c1p = Math.Sqrt(a1 * a1 + p.B * p.B);
        var c2p = Math.Sqrt(a2 * a2 + q.B * q.B);
        var h1 = c1p == 0 ? 0 : (Deg(Math.Atan2(p.B, a1)) + 360) % 360;
        var h2 = c2p == 0 ? 0 : (Deg(Math.Atan2(q.B, a2)) + 360) % 360;
        var dL = q.L - p.L;
        var dC = c2p - c1p;
        // Takes the short way round the hue circle: from 350 to 10 degrees is -340 + 360 = 20.
        var dh = c1p * c2p == 0 ? 0 : Math.Abs(h2 - h1) <= 180 ? h2 - h1 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 + 360;
        var dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        var lb = (p.L + q.L) / 2;
        var cb = (c1p + c2p) / 2;
        // A grey has no hue and counts as 0, so the sum is the other colour's hue. Otherwise the
        // mean lies on the shorter arc: 350 and 10 give 0, not 180.
        var hb = c1p * c2p == 0 ? h1 + h2 : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2 : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        var t = 1 - 0.17 * Math.Cos(Rad(hb - 30)) + 0.24 * Math.Cos(Rad(2 * hb)) + 0.32 * Math.Cos(Rad(3 * hb + 6)) - 0.20 * Math.Cos(Rad(4 * hb - 63));
        var dTheta = 30 * Math.Exp(-Math.Pow((hb - 275) / 25, 2));
        var cb7p = Math.Pow(cb, 7);
        var rc = 2 * Math.Sqrt(cb7p / (cb7p + Math.Pow(25, 7)));
        var sl = 1 + 0.015 * (lb - 50) * (lb - 50) / Math.Sqrt(20 + (lb - 50) * (lb - 50));
        var sc = 1 + 0.045 * cb;
        var sh = 1 + 0.015 * cb * t;
        var rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }
}
