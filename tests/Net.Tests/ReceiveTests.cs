/*
 * Covers the path from bytes on the socket to listener calls. Received data collects in readBuff,
 * whole frames become queued messages counted by msgCount, and Update dispatches them to the
 * listeners that fill Received. Tests therefore write, wait for the count, and only then call
 * Update. Received keeps growing through a test, so each check covers all messages so far.
 */
namespace Lanefall.Net.Tests;

[Collection(NetCollection.Name)]
public sealed class ReceiveTests : NetTestBase
{
    private static MsgMove Move(int x) => new() { x = x, y = -x, z = 7 };

    /// <summary>
    /// Compares the full list in order, so lost, repeated or swapped messages fail. The y and z
    /// checks catch a frame decoded from the wrong bytes.
    /// </summary>
    private void AssertMoves(params int[] xs)
    {
        Assert.Equal(xs, Received.Cast<MsgMove>().Select(m => m.x));
        Assert.All(Received.Cast<MsgMove>(), m => Assert.Equal((-m.x, 7), (m.y, m.z)));
    }

    [Fact]
    public void SeveralFramesInOneReceiveAreAllDispatchedInOrder()
    {
        var peer = ConnectedPeer();
        peer.Write(Wire.Frames([Move(1), Move(2), Move(3)]));
        WaitForMessages(3);
        NetManager.Update();
        AssertMoves(1, 2, 3);
    }

    /// <summary>
    /// The frame is 53 bytes: 2 of length, 9 of name field and 42 of body. The splits fall inside
    /// the length, right after it, inside the name length, one byte into the body, and two bytes
    /// before the end.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(12)]
    [InlineData(51)]
    public void AFrameSplitOverReceivesIsDecodedOnceWhole(int split)
    {
        var peer = ConnectedPeer();
        var frame = Wire.Frame(Move(4));
        peer.Write(frame[..split]);
        // Waiting until the buffer holds exactly the first part keeps the two writes from arriving
        // as one receive.
        WaitUntil(() => NetManager.readBuff!.length == split, "the first part");
        NetManager.Update();
        Assert.Empty(Received);
        peer.Write([.. frame[split..], .. Wire.Frame(Move(5))]);
        WaitForMessages(2);
        NetManager.Update();
        AssertMoves(4, 5);
    }

    [Fact]
    public void TheLongestFrameIsReceivedIntoAGrownBuffer()
    {
        var peer = ConnectedPeer();
        // 42 bytes of name field and JSON around the text: the length field reads 32767.
        var longest = new MsgText { text = new string('L', short.MaxValue - 42) };
        var frame = Wire.Frame(longest);
        Assert.Equal(NetManager.MAX_FRAME_SIZE, frame.Length);
        // The small frames on either side show that growing the buffer neither loses nor shifts
        // the bytes around the long one.
        peer.Write([.. Wire.Frame(Move(1)), .. frame, .. Wire.Frame(Move(2))]);
        WaitForMessages(3);
        NetManager.Update();
        Assert.Equal(longest.text, Assert.IsType<MsgText>(Received[1]).text);
        Assert.InRange(NetManager.readBuff!.capacity, 1024, 65536);
    }

    [Fact]
    public void TwentyFiveQueuedMessagesAreDispatchedTenTenAndFive()
    {
        var peer = ConnectedPeer();
        peer.Write(Wire.Frames(Enumerable.Range(0, 25).Select(i => (MsgBase)Move(i))));
        WaitForMessages(25);
        var counts = new List<int>();
        // Update dispatches at most ten messages per call; the fourth call finds the queue empty
        // and must add nothing.
        for (int i = 0; i < 4; i++)
        {
            NetManager.Update();
            counts.Add(Received.Count);
        }
        Assert.Equal([10, 20, 25, 25], counts);
        AssertMoves([.. Enumerable.Range(0, 25)]);
    }

    [Fact]
    public void AFrameThatDecodesToNothingEndsTheBatchOfTheUpdateThatReachesIt()
    {
        var peer = ConnectedPeer();
        var nobody = Wire.Frame(new MsgUnknown());
        peer.Write([.. Wire.Frame(Move(1)), .. nobody, .. Wire.Frame(Move(2)), .. Wire.Frame(Move(3))]);
        // The undecodable frame counts as a queued message too, hence four. The first Update
        // delivers move 1 and stops at it; the second goes on with 2 and 3.
        WaitForMessages(4);
        NetManager.Update();
        AssertMoves(1);
        NetManager.Update();
        AssertMoves(1, 2, 3);
        Assert.Contains("OnReceiveData MsgBase.Decode Fail", Log);
    }

    /// <summary>A message no class of this client is registered for.</summary>
    private sealed class MsgUnknown : MsgBase
    {
        public MsgUnknown() => protoName = nameof(MsgUnknown);
    }

    [Fact]
    public void MessagesOfAnEarlierConnectionAreDroppedAtTheNextConnect()
    {
        var first = ConnectedPeer();
        first.Write(Wire.Frame(Move(1)));
        // Update is not called here, so the message is still queued when the connection closes.
        WaitForMessages(1);
        NetManager.Close();
        first.Dispose();
        var second = ConnectedPeer();
        NetManager.Update();
        Assert.Empty(Received);
    }
}
