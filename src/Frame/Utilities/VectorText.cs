using System.Globalization;
using System.Numerics;

namespace Frame;

/// <summary>How the utilities write points to the log: "(x, y, z)" with two decimals, whatever the culture.</summary>
internal static class VectorText
{
    public static string Format(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
