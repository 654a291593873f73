namespace Lanefall.Platform;

/// <summary>
/// Stands in for the cryptographic source in a seeded run: the same seed gives the same bytes, so a deal can be
/// reproduced from the seed alone.
/// </summary>
public sealed class SeededCryptoSource(int seed) : CryptoSource
{
    private readonly Random _random = new(seed);

    public override void GetBytes(Span<byte> buffer) => _random.NextBytes(buffer);
}
