using System.Numerics;

namespace Lanefall.Platform;

/// <summary>Folds values into a 64-bit hash by their exact bits (so -0 and 0, or two NaNs, are told apart).</summary>
public sealed class StateHasher
{
    private ulong _h = 0xCBF29CE484222325UL;

    public ulong Value => _h ^ (_h >> 29);

    public void Add(long v) => _h = BitOperations.RotateLeft((_h ^ (ulong)v) * 0x9E3779B97F4A7C15UL, 27);

    public void Add(int v) => Add((long)v);

    public void Add(bool v) => Add(v ? 1L : 0L);

    public void Add(float v) => Add((long)BitConverter.SingleToUInt32Bits(v));

    public void Add(double v) => Add(BitConverter.DoubleToInt64Bits(v));

    /// <summary>A text by its characters; null apart from empty.</summary>
    public void Add(string? s)
    {
        if (s is null)
        {
            Add(-1L);
            return;
        }
        Add(s.Length);
        foreach (var ch in s) Add((long)ch);
    }

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Vector4 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
        Add(v.W);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    public void Add(Color c)
    {
        Add(c.R);
        Add(c.G);
        Add(c.B);
        Add(c.A);
    }
}
