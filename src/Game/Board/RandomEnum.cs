using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Random enumeration values, each draw from a generator freshly seeded by the cryptographic source.</summary>
public static class RandomEnum
{
    public static int GetRandomSeed()
    {
        Span<byte> bytes = stackalloc byte[4];
        World.Current.Crypto.GetBytes(bytes);
        return System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes);
    }

    /// <summary>Any declared value but the first (for <see cref="ECubeType"/>: never None).</summary>
    public static T getRandomEnum<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>().OrderBy(v => Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var random = new RandomSource(GetRandomSeed());
        return values[random.Range(1, values.Length)];
    }
}
