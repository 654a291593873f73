using System.Security.Cryptography;

namespace Lanefall.Platform;

/// <summary>Cryptographic random bytes; virtual so tests can replace it with a fixed sequence.</summary>
public class CryptoSource
{
    public virtual void GetBytes(Span<byte> buffer) => RandomNumberGenerator.Fill(buffer);

    public int NextInt32()
    {
        Span<byte> b = stackalloc byte[4];
        GetBytes(b);
        return BitConverter.ToInt32(b);
    }
}
