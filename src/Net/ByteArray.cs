namespace Lanefall.Net;

/// <summary>
/// A growable byte array with a read and a write position. The receive buffer is parsed from it, and each
/// outgoing frame is wrapped in one so that a partial send can resume where it stopped.
/// Not synchronised: one thread at a time.
/// </summary>
public sealed class ByteArray
{
    public const int DEFAULT_SIZE = 1024;

    // Doubling from 1 cannot go past this in a signed 32-bit value.
    private const int MaxCapacity = 1 << 30;

    public int initSize;
    public byte[] bytes;
    public int readIdx;
    public int writeIdx;
    public int capacity;

    public ByteArray(int size = DEFAULT_SIZE)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        bytes = new byte[size];
        initSize = capacity = size;
        readIdx = writeIdx = 0;
    }

    /// <summary>Wraps <paramref name="sendBytes"/> without copying; all of it counts as unread.</summary>
    public ByteArray(byte[] sendBytes)
    {
        ArgumentNullException.ThrowIfNull(sendBytes);
        bytes = sendBytes;
        initSize = capacity = writeIdx = sendBytes.Length;
        readIdx = 0;
    }

    /// <summary>Free bytes after the written data.</summary>
    public int remain => capacity - writeIdx;

    /// <summary>Unread bytes.</summary>
    public int length => writeIdx - readIdx;

    /// <summary>
    /// Moves the unread bytes into a new storage of the smallest power of two at or above <paramref name="size"/>.
    /// Declines sizes below the unread data, below the initial size, or beyond 2^30.
    /// </summary>
    public void ReSize(int size)
    {
        if (size < length || size < initSize || size > MaxCapacity) return;
        int n = 1;
        while (n < size) n *= 2;
        var grown = new byte[n];
        int unread = length;
        Array.Copy(bytes, readIdx, grown, 0, unread);
        bytes = grown;
        capacity = n;
        readIdx = 0;
        writeIdx = unread;
    }

    public int Write(byte[] bs, int offest, int count)
    {
        CheckRange(bs, offest, count);
        if (remain < count) ReSize(length + count);
        // The resize declines while length + count is still below initSize; compacting makes the room then.
        if (remain < count) MoveBytes();
        if (remain < count)
            throw new ArgumentOutOfRangeException(nameof(count), count, "More bytes than the buffer can hold.");
        Array.Copy(bs, offest, bytes, writeIdx, count);
        writeIdx += count;
        return count;
    }

    public int Read(byte[] bs, int offest, int count)
    {
        ArgumentNullException.ThrowIfNull(bs);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        int n = Math.Min(count, length);
        CheckRange(bs, offest, n);
        Array.Copy(bytes, readIdx, bs, offest, n);
        readIdx += n;
        CheckAndMoveBytes();
        return n;
    }

    /// <summary>Compacts only when few bytes are left, so the copy stays cheap.</summary>
    public void CheckAndMoveBytes()
    {
        if (length < 8) MoveBytes();
    }

    public void MoveBytes()
    {
        int unread = length;
        // Array.Copy handles overlapping ranges as if through a temporary.
        Array.Copy(bytes, readIdx, bytes, 0, unread);
        writeIdx = unread;
        readIdx = 0;
    }

    private static void CheckRange(byte[] bs, int offest, int count)
    {
        ArgumentNullException.ThrowIfNull(bs);
        ArgumentOutOfRangeException.ThrowIfNegative(offest);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if ((long)offest + count > bs.Length)
            throw new ArgumentOutOfRangeException(nameof(count), count, "The range runs past the end of the array.");
    }
}
