/*
 * Pins down the index arithmetic of ByteArray, whose unread bytes lie from readIdx up to writeIdx.
 * Writing moves writeIdx and reading moves readIdx, while compacting and resizing may shift the
 * bytes but must keep their number and order. Most tests fill the buffer with a counting pattern,
 * so that a lost, repeated or misplaced byte shows up in the comparison.
 */
namespace Lanefall.Net.Tests;

public sealed class ByteArrayTests
{
    /// <summary>
    /// Sets the indexes directly instead of calling Write, so a test can place the unread bytes at
    /// any offset. They hold 1, 2, 3 and so on, which tells them apart from unused zeros.
    /// </summary>
    private static ByteArray WithUnread(int at, int count, int size = ByteArray.DEFAULT_SIZE)
    {
        var b = new ByteArray(size) { readIdx = at, writeIdx = at + count };
        for (int i = 0; i < count; i++) b.bytes[at + i] = (byte)(i + 1);
        return b;
    }

    [Fact]
    public void NewBuffersHaveTheirSizesAndWrappedArraysAreShared()
    {
        var d = new ByteArray();
        Assert.Equal((1024, 1024, 0), (d.capacity, d.remain, d.length));

        var raw = new byte[10];
        var w = new ByteArray(raw);
        // A wrapped array counts as full of unread data, so there is no room left to write.
        Assert.Equal((10, 0, 0), (w.length, w.remain, w.readIdx));
        raw[3] = 42;
        Assert.Equal(42, w.bytes[3]);
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void CheckAndMoveBytesCompactsOnlyBelowEightUnread(int unread, bool moves)
    {
        var b = WithUnread(100, unread);
        b.CheckAndMoveBytes();
        Assert.Equal(moves ? 0 : 100, b.readIdx);
        Assert.Equal(unread, b.length);
        Assert.Equal(Enumerable.Range(1, unread).Select(i => (byte)i), b.bytes.Skip(b.readIdx).Take(unread));
    }

    [Fact]
    public void MoveBytesCopiesOverlappingRangesIntact()
    {
        // The source is bytes 3 to 22 and the destination 0 to 19, so 17 positions belong to both;
        // a copy that overwrote them before reading would corrupt the data.
        var b = WithUnread(3, 20);
        b.MoveBytes();
        Assert.Equal((0, 20), (b.readIdx, b.writeIdx));
        Assert.Equal(Enumerable.Range(1, 20).Select(i => (byte)i), b.bytes.Take(20));
    }

    [Theory]
    [InlineData(3000, 4096)]
    [InlineData(1025, 2048)]
    [InlineData(1024, 1024)]
    [InlineData(500, 1024)] // below initSize: declined
    public void ReSizeGoesToThePowerOfTwoAtOrAbove(int size, int capacity)
    {
        var b = WithUnread(50, 10);
        b.ReSize(size);
        Assert.Equal(capacity, b.capacity);
        Assert.Equal(capacity, b.bytes.Length);
        Assert.Equal(10, b.length);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (byte)i), b.bytes.Skip(b.readIdx).Take(10));
        if (capacity > 1024) Assert.Equal((0, 10), (b.readIdx, b.writeIdx)); // a new storage starts with the unread bytes
    }

    [Fact]
    public void ReSizeShrinksButNeverBelowUnreadOrInitialSize()
    {
        var b = new ByteArray(100);
        b.ReSize(5000);
        Assert.Equal(8192, b.capacity);
        b.writeIdx = 300;
        // 300 bytes are unread, so 200 is declined while 400 fits and rounds up to 512. Then 50 is
        // below the initial 100, and int.MaxValue has no power of two at or above it that fits an
        // int; both leave the capacity alone.
        b.ReSize(200);
        Assert.Equal(8192, b.capacity);
        b.ReSize(400);
        Assert.Equal(512, b.capacity);
        b.ReSize(50);
        Assert.Equal(512, b.capacity);
        b.ReSize(int.MaxValue);
        Assert.Equal(512, b.capacity);
    }

    [Fact]
    public void WriteGrowsOrCompactsAndReadDrains()
    {
        var b = new ByteArray(16);
        var data = Enumerable.Range(0, 40).Select(i => (byte)i).ToArray();
        Assert.Equal(12, b.Write(data, 0, 12));
        var outBuf = new byte[40];
        Assert.Equal(10, b.Read(outBuf, 0, 10));
        // 2 unread at the front after compaction; 14 more fit only once compacted, 30 only once grown.
        Assert.Equal(14, b.Write(data, 12, 14));
        Assert.Equal(16, b.capacity);
        // 16 unread plus 14 new make 30, which exceeds 16 and rounds up to 32.
        Assert.Equal(14, b.Write(data, 26, 14));
        Assert.Equal(32, b.capacity);

        // Asking for 100 returns just the 30 that are there, and a drained buffer starts again at
        // index 0.
        Assert.Equal(30, b.Read(outBuf, 10, 100));
        Assert.Equal(data, outBuf);
        Assert.Equal((0, 0), (b.readIdx, b.writeIdx));
    }

    [Fact]
    public void WriteCompactsWhenGrowingIsDeclinedAndReadingLeftTooMuchToCompact()
    {
        var b = new ByteArray(16);
        var data = Enumerable.Range(1, 19).Select(i => (byte)i).ToArray();
        b.Write(data, 0, 16);
        var outBuf = new byte[19];
        b.Read(outBuf, 0, 4);
        Assert.Equal(4, b.readIdx); // 12 unread: reading does not compact

        // 15 bytes in all stay below the initial size, so only compacting makes room for 3 more.
        Assert.Equal(3, b.Write(data, 16, 3));

        Assert.Equal((16, 0, 15), (b.capacity, b.readIdx, b.writeIdx));
        Assert.Equal(15, b.Read(outBuf, 4, 15));
        Assert.Equal(data, outBuf);
    }

    /// <summary>
    /// The arrays hold 10 bytes: 5 + 6 runs past the end, and offset 11 is refused even with
    /// nothing to copy.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(0, -1)]
    [InlineData(5, 6)]
    [InlineData(11, 0)]
    public void CopiesOutsideEitherArrayAreRefusedUntouched(int offest, int count)
    {
        var b = WithUnread(0, 10);
        var before = b.bytes.ToArray();
        var bs = new byte[10];
        Assert.ThrowsAny<ArgumentException>(() => b.Write(bs, offest, count));
        Assert.Equal((0, 10), (b.readIdx, b.writeIdx));
        Assert.Equal(before, b.bytes);
        // The refusal must come before any copying, so neither the indexes nor the target array
        // may change.
        Assert.ThrowsAny<ArgumentException>(() => b.Read(bs, offest, count));
        Assert.Equal((0, 10), (b.readIdx, b.writeIdx));
        Assert.All(bs, x => Assert.Equal(0, x));
    }
}
