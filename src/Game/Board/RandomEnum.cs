using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Random enumeration values, each draw from a generator freshly seeded by the cryptographic source.</summary>
public static class RandomEnum
{
    public static int GetRandomSeed()
    {
        Span<byte> bytes = stackalloc byte[4];
        World.Ambient.Crypto.GetBytes(bytes);
        return System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes);
    }

    /// <summary>Any declared value but the first (for <see cref="ECubeType"/>: never None).</summary>
    public static T getRandomEnum<T>() where T : struct, Enum
    {
        var values = InOrder<T>.Values;
        return values[new RandomSource(GetRandomSeed()).Range(1, values.Length)];
    }

    // The values in numeric order, found once per type: a deal draws until a free shape comes up.
    private static class InOrder<T> where T : struct, Enum
    {
        public static readonly T[] Values =
            [.. Enum.GetValues<T>().OrderBy(v => Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture))];
    }
}
