/*
 * Covers the path from Send to the peer's socket. Send puts an encoded frame in writeQueue, and a
 * frame stays there until it has gone out in full, so the queue's count shows what is still
 * pending. Tests that need a backlog shrink the buffers at both ends and delay reading.
 */
namespace Lanefall.Net.Tests;

[Collection(NetCollection.Name)]
public sealed class SendTests : NetTestBase
{
    /// <summary>
    /// The frame is 20,044 bytes, far above the 4096 requested for each buffer, so it cannot leave
    /// until the peer reads.
    /// </summary>
    private static MsgBase Big(char c) => new MsgText { text = new string(c, 20_000) };

    [Theory]
    [MemberData(nameof(MsgBaseTests.Frames), MemberType = typeof(MsgBaseTests))]
    public void MessagesGoOutAsTheirExactFrames(MsgBase msg, string hex)
    {
        var peer = ConnectedPeer();
        NetManager.Send(msg);
        Assert.Equal(Convert.FromHexString(hex.Replace(" ", "")), peer.ReadFrame());
    }

    /// <summary>
    /// The peer's small window keeps the first frame in flight while the rest wait; a chunk limit makes every
    /// frame go out in partial sends. Two sends at once would interleave the bytes.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(1000)]
    [InlineData(7)]
    public void QueuedFramesGoOutWholeAndInOrderOneSendAtATime(int chunk)
    {
        var peer = ConnectedPeer(receiveBuffer: 4096);
        NetManager._socket!.SendBufferSize = 4096;
        NetManager.sendChunkLimit = chunk;
        MsgBase[] msgs = [Big('a'), new MsgMove { x = 1 }, Big('b'), Big('c'), new MsgMove { x = 2 }];
        foreach (var m in msgs) NetManager.Send(m);
        // Nothing has been read yet. Without this check the test could pass with each frame sent
        // before the next was queued.
        Assert.True(NetManager.writeQueue!.Count >= 2, "the first frame should still be in flight");

        var expected = Wire.Frames(msgs);
        var got = peer.ReadExactly(expected.Length, piece: 1500);
        Assert.Equal(expected, got);
        WaitUntil(() => NetManager.writeQueue.Count == 0, "the queue to drain");
    }

    [Fact]
    public void AMessageTooLongForTheLengthFieldIsNotSent()
    {
        var peer = ConnectedPeer();
        // With 42 bytes of name field and JSON the length would be 32809, above the limit of
        // 32767.
        NetManager.Send(new MsgText { text = new string('q', short.MaxValue) });
        Assert.Contains("Send message too long MsgText", Log);
        // The next frame read must be the ping, which proves that no byte of the refused message
        // went out and that the connection still works.
        NetManager.Send(new MsgPing());
        Assert.Equal(Wire.Frame(new MsgPing()), peer.ReadFrame());
    }

    [Fact]
    public void CloseWithFramesQueuedSendsThemAllThenClosesWithoutAnEvent()
    {
        var peer = ConnectedPeer(receiveBuffer: 4096);
        NetManager._socket!.SendBufferSize = 4096;
        MsgBase[] msgs = [Big('x'), Big('y'), Big('z')];
        foreach (var m in msgs) NetManager.Send(m);
        NetManager.Close();
        Assert.True(NetManager.isClosing);
        // The peer has not read yet, so the backlog holds still and an unchanged count means the
        // late message was refused. The exact read followed by the end of the stream confirms it.
        int queued = NetManager.writeQueue!.Count;
        NetManager.Send(new MsgMove { x = 5 });
        Assert.Equal(queued, NetManager.writeQueue.Count);

        Assert.Equal(Wire.Frames(msgs), peer.ReadExactly(Wire.Frames(msgs).Length));
        Assert.True(peer.ReadsEnd());
        WaitUntil(() => !NetManager._socket.Connected, "the socket to close");
        Assert.DoesNotContain(Events, e => e.Event == NetEvent.Close);
    }
}
