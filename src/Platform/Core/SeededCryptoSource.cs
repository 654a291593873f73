namespace Lanefall.Platform;

/// <summary>
/// Stands in for the cryptographic source in a seeded run: the same seed gives the same bytes, so a deal can be
/// reproduced from the seed alone.
/// </summary>
public sealed class SeededCryptoSource(int seed) : CryptoSource
{
    private readonly Random _random = new(seed);

    /// <summary>Bytes handed out so far: where the source stands in its stream.</summary>
    public long BytesTaken { get; private set; }

    public override void GetBytes(Span<byte> buffer)
    {
        BytesTaken += buffer.Length;
        _random.NextBytes(buffer);
    }
}
