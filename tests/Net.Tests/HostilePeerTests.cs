/*
 * Sends malformed, truncated, trickled and excessive data through a real connection and checks how
 * the client reacts. A frame is a 16-bit length, a 16-bit name length, the name and a JSON body,
 * and the first length counts everything after itself. Impossible lengths close the connection
 * because the next frame's start can no longer be found, while a frame with sound lengths but
 * undecodable content is only skipped. Received messages wait in a queue until NetManager.Update
 * dispatches them into Received, so tests must call it before checking.
 */
using System.Text;

namespace Lanefall.Net.Tests;

/// <summary>A peer that sends what no well-behaved server would: the client logs, closes or skips, and lives.</summary>
[Collection(NetCollection.Name)]
public sealed class HostilePeerTests : NetTestBase
{
    private static readonly byte[] Body = "{\"protoName\":\"MsgMove\",\"x\":1}"u8.ToArray();
    private static byte[] Name(string s) => Encoding.UTF8.GetBytes(s);
    private static byte[] Move(int x) => Wire.Frame(new MsgMove { x = x });

    /// <summary>
    /// Lengths are signed and low byte first, so 0xFF 0xFF reads as -1. In the last case a frame
    /// length of 6 leaves 4 bytes after the name-length field, too few for a name of 16. Most cases
    /// append a valid move to show that nothing behind the bad length is parsed.
    /// </summary>
    public static TheoryData<string, byte[], string> Breaking => new()
    {
        { "negative length", [0xFF, 0xFF, 0x07, 0x00, .. Name("MsgMove")], "OnReceiveData bad frame length -1" },
        { "length without room for its name field", [0x01, 0x00, 0x00, 0x00, .. Move(1)], "OnReceiveData bad frame length 1" },
        { "zero length", [0x00, 0x00, .. Move(1)], "OnReceiveData bad frame length 0" },
        { "negative name length", Wire.Raw(-2, Name("MsgMove"), Body), "OnReceiveData bad name length -2" },
        { "name longer than its frame", [0x06, 0x00, 0x10, 0x00, 0x41, 0x41, 0x41, 0x41, .. Move(1)], "OnReceiveData bad name length 16" },
    };

    [Theory]
    [MemberData(nameof(Breaking))]
    public void ALengthNoFrameCanCarryClosesTheConnection(string what, byte[] stream, string logged)
    {
        var peer = ConnectedPeer();
        peer.Write(stream);
        WaitUntil(() => Raised(NetEvent.Close), what);
        Assert.Contains(logged, Log);
        Assert.True(peer.ReadsEnd());
        // Would dispatch the valid move that follows the bad length, had it been queued.
        NetManager.Update();
        Assert.Empty(Received);
    }

    /// <summary>
    /// The lengths are consistent in all of these, so the parser knows where the next frame starts.
    /// The longest frame is 2 bytes of name length, 5 of name and 32760 of body, together 32767,
    /// the largest signed 16-bit value.
    /// </summary>
    public static TheoryData<string, byte[], string> Skipped => new()
    {
        { "zero-length name", Wire.Raw(0, [], Body), "OnReceiveData MsgBase.DecodeName Fail" },
        { "name of no message class", Wire.Raw(7, Name("MsgEvil"), Body), "OnReceiveData MsgBase.Decode Fail" },
        { "name of a type that is no message", Wire.Raw(13, Name("System.String"), "\"x\""u8.ToArray()), "OnReceiveData MsgBase.Decode Fail" },
        { "body that is no JSON", Wire.Raw(7, Name("MsgMove"), [0xC3, 0x28, 0x7B]), "OnReceiveData MsgBase.Decode Fail" },
        { "empty body", Wire.Raw(7, Name("MsgMove"), []), "OnReceiveData MsgBase.Decode Fail" },
        { "longest frame of junk", Wire.Raw(5, Name("AAAAA"), new byte[short.MaxValue - 7]), "OnReceiveData MsgBase.Decode Fail" },
    };

    [Theory]
    [MemberData(nameof(Skipped))]
    public void AFrameThatDecodesToNothingIsSkippedAndTheNextStillArrives(string what, byte[] frame, string logged)
    {
        var peer = ConnectedPeer();
        // The bad frame sits between two good ones in a single write, so skipping too few or too
        // many bytes would lose the second move.
        peer.Write([.. Move(1), .. frame, .. Move(2)]);
        // A frame that decodes to nothing ends its Update's batch, so the next may come an Update later.
        WaitUntil(() =>
        {
            NetManager.Update();
            return Received.Count >= 2;
        }, what);
        Assert.Equal([1, 2], Received.Cast<MsgMove>().Select(m => m.x));
        Assert.Contains(logged, Log);
        Assert.False(Raised(NetEvent.Close), what);
        Assert.InRange(NetManager.readBuff!.capacity, 1024, 65536);
    }

    [Fact]
    public void BytesTrickledOneAtATimeMakeTheirFrames()
    {
        var peer = ConnectedPeer();
        foreach (var b in Wire.Frames([new MsgMove { x = 3 }, new MsgText { text = "slow" }]))
        {
            peer.Write([b]);
            // Gives up the time slice so that the client can receive between bytes, making very
            // short receives likely.
            Thread.Sleep(0);
        }
        WaitForMessages(2);
        NetManager.Update();
        Assert.Equal(3, Assert.IsType<MsgMove>(Received[0]).x);
        Assert.Equal("slow", Assert.IsType<MsgText>(Received[1]).text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APeerGoneMidFrameEndsReceivingQuietly(bool reset)
    {
        var peer = ConnectedPeer();
        var frame = Move(8);
        // A whole frame followed by the first 10 bytes of another, which must not be delivered.
        peer.Write([.. Move(7), .. frame[..10]]);
        WaitForMessages(1);
        if (reset) peer.Reset();
        else peer.Conn.Close();

        // A reset surfaces as a logged receive failure, an ordinary close as the Close event, so
        // each case waits for its own sign.
        if (reset) WaitUntil(() => Log.Any(l => l.StartsWith("Receive failed: ", StringComparison.Ordinal)), "the receive failure");
        else WaitUntil(() => Raised(NetEvent.Close), "close");
        NetManager.Update();
        Assert.Equal([7], Received.Cast<MsgMove>().Select(m => m.x));
        // Whatever the end, the client can connect again.
        _ = ConnectedPeer();
    }

    [Fact]
    public void RandomAndMutatedStreamsNeverBreakTheClient()
    {
        var valid = Wire.Frames(Enumerable.Range(0, 30).Select(i => (MsgBase)new MsgMove { x = i }));
        for (int seed = 0; seed < 24; seed++)
        {
            var rng = new Random(seed);
            byte[] stream;
            if (seed % 2 == 0)
            {
                stream = new byte[rng.Next(1, 4000)];
                rng.NextBytes(stream);
            }
            else
            {
                stream = valid.ToArray();
                for (int k = rng.Next(1, 6); k > 0; k--) stream[rng.Next(stream.Length)] = (byte)rng.Next(256);
            }
            // Without clearing, the Close of the previous round would satisfy the wait below at
            // once.
            Events.Clear();
            var peer = ConnectedPeer();
            peer.Write(stream);
            // Damaged bytes may still form acceptable frames, so the peer closes too and Close is
            // expected for every stream.
            peer.Conn.Close();
            WaitUntil(() => Raised(NetEvent.Close), "close after stream " + seed);
            Assert.InRange(NetManager.readBuff!.capacity, 1024, 65536);
            // An undecodable frame ends an Update's batch early, so several calls are needed to
            // empty the queue.
            for (int i = 0; i < 10; i++) NetManager.Update();
            Assert.Equal(0, NetManager.msgCount);
        }
    }

    [Fact]
    public void AFloodWaitsInTcpOnceTheQueueIsFull()
    {
        var peer = ConnectedPeer();
        const int total = 3000;
        var flood = Wire.Frames(Enumerable.Range(0, total).Select(i => (MsgBase)new MsgMove { x = i }));
        // Written from another task because the write can block once TCP's buffers fill; on the
        // test's own thread it would then keep Update from running.
        var writing = Task.Run(() => peer.Write(flood));

        WaitForMessages(NetManager.MAX_MESSAGE_WAITING);
        // Receiving has paused: the peer's bytes stay in TCP until the host dispatches.
        Thread.Sleep(50);
        int most = NetManager.msgCount;
        // The limit may be overshot by what one receive brings in: a 1024-byte buffer holds at
        // most 256 frames, since each takes at least the 4 bytes of its two lengths.
        Assert.InRange(most, NetManager.MAX_MESSAGE_WAITING, NetManager.MAX_MESSAGE_WAITING + 1024 / 4);

        WaitUntil(() =>
        {
            NetManager.Update();
            // Records the peak during dispatch, because receiving resumes as the queue empties and
            // must stay within the same bound.
            most = Math.Max(most, NetManager.msgCount);
            return Received.Count == total;
        }, "the flood to be dispatched");
        WaitUntil(() => writing.IsCompleted, "the peer's writes");
        Assert.True(writing.IsCompletedSuccessfully);
        // Pausing must neither drop nor reorder anything: all 3000 moves arrive in the order sent.
        Assert.Equal(Enumerable.Range(0, total), Received.Cast<MsgMove>().Select(m => m.x));
        Assert.InRange(most, 0, NetManager.MAX_MESSAGE_WAITING + 1024 / 4);
    }
}
