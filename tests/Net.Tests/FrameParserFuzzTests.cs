/*
 * Feeds generated byte streams straight into NetManager's frame parser, with no socket involved.
 * Feed plays the receive loop: make room, copy a random piece, advance writeIdx, parse, then check
 * the buffer's bounds. One test requires valid streams to come out complete and in order; the
 * other only requires damaged ones to cause no exception and no unbounded buffer. MsgText has to
 * be registered before either test parses.
 */
using Lanefall.Platform;

namespace Lanefall.Net.Tests;

/// <summary>
/// Many streams, cut into receives of random sizes the way the receive loop fills its buffer, through the
/// frame parser. Seeded, so every run sees the same streams.
/// </summary>
public sealed class FrameParserFuzzTests
{
    /// <summary>
    /// Small moves dominate, the 3000-character text is larger than the initial 1024-byte buffer
    /// and forces it to grow, and the last text covers non-ASCII characters.
    /// </summary>
    private static readonly MsgBase[] Sample =
    [
        .. Enumerable.Range(0, 40).Select(i => (MsgBase)new MsgMove { x = i, y = i * 3, z = -i }),
        new MsgPing(), new MsgPong(), new MsgText { text = new string('t', 3000) }, new MsgText { text = "中文" },
    ];

    /// <summary>Feeds <paramref name="stream"/> in random receives; false once the parser gives up on it.</summary>
    private static bool Feed(byte[] stream, Random rng, List<MsgBase?> got, DebugLog log)
    {
        var buff = new ByteArray();
        int at = 0;
        while (at < stream.Length)
        {
            // Must come before each copy: an incomplete frame may fill the buffer, and with no
            // room left n would be 0 and the loop would not advance.
            NetManager.MakeRoom(buff);
            Assert.True(buff.remain >= 1);
            // Bounded by the free room, by what is left of the stream, and by a random size from 1
            // to 1999.
            int n = Math.Min(Math.Min(buff.remain, stream.Length - at), rng.Next(1, 2000));
            Array.Copy(stream, at, buff.bytes, buff.writeIdx, n);
            buff.writeIdx += n;
            at += n;
            // Starts as null for each receive; it stays null when no frame was completed.
            List<MsgBase?>? batch = null;
            bool ok = NetManager.ParseFrames(buff, ref batch, log);
            if (batch is not null) got.AddRange(batch);
            Assert.InRange(buff.readIdx, 0, buff.writeIdx);
            Assert.InRange(buff.writeIdx, buff.readIdx, buff.capacity);
            Assert.InRange(buff.capacity, 1024, 65536);
            if (!ok) return false;
        }
        return true;
    }

    [Fact]
    public void WellFormedStreamsComeOutWholeHoweverTheyAreCut()
    {
        MsgText.EnsureRegistered();
        for (int seed = 0; seed < 200; seed++)
        {
            var rng = new Random(seed);
            var msgs = Enumerable.Range(0, rng.Next(1, 60)).Select(_ => Sample[rng.Next(Sample.Length)]).ToArray();
            var got = new List<MsgBase?>();
            var log = new DebugLog();
            Assert.True(Feed(Wire.Frames(msgs), rng, got, log));
            Assert.Empty(log.Lines);
            // Messages are compared through their encoded frames, which covers type, content and
            // order together.
            Assert.Equal(msgs.Select(Wire.Frame), got.Select(m => Wire.Frame(m!)));
        }
    }

    [Fact]
    public void RandomAndMutatedStreamsNeverThrowOrRunAway()
    {
        MsgText.EnsureRegistered();
        var valid = Wire.Frames(Sample);
        for (int seed = 0; seed < 2000; seed++)
        {
            var rng = new Random(seed);
            byte[] stream;
            // The seed picks the kind of damage, so each of the four kinds gets 500 streams.
            switch (seed % 4)
            {
                case 0:
                    stream = new byte[rng.Next(1, 5000)];
                    rng.NextBytes(stream);
                    break;
                case 1:
                    stream = valid.ToArray();
                    for (int k = rng.Next(1, 8); k > 0; k--) stream[rng.Next(stream.Length)] = (byte)rng.Next(256);
                    break;
                case 2:
                    // Cut and spliced: frames starting mid-frame, or two streams glued at odd places.
                    int from = rng.Next(valid.Length), to = rng.Next(from, valid.Length);
                    stream = [.. valid[from..to], .. valid[..rng.Next(valid.Length)]];
                    break;
                default:
                    // Lengths at the edges of the signed 16-bit range around plausible names.
                    short len = (short)rng.Next(short.MinValue, short.MaxValue + 1);
                    short nameLen = (short)(rng.Next(2) == 0 ? rng.Next(-3, 12) : rng.Next(short.MinValue, short.MaxValue + 1));
                    var tail = new byte[rng.Next(0, 40000)];
                    rng.NextBytes(tail);
                    // Both lengths go low byte first: a length of 300 becomes 0x2C, 0x01.
                    stream = [(byte)len, (byte)(len >> 8), (byte)nameLen, (byte)(nameLen >> 8), .. "MsgMove"u8, .. tail];
                    break;
            }
            var got = new List<MsgBase?>();
            var log = new DebugLog();
            // The result is ignored because giving up on a damaged stream is a valid outcome.
            Feed(stream, rng, got, log);
            // A null entry stands for a frame that decoded to nothing, so it is allowed here.
            Assert.All(got, m => Assert.True(m is null || m.protoName is not null));
        }
    }
}
