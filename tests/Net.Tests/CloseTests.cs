namespace Lanefall.Net.Tests;

/// <summary>How a connection ends: in order after its last byte, and within a bounded time toward a peer that never reads.</summary>
[Collection(NetCollection.Name)]
public sealed class CloseTests : NetTestBase
{
    private static MsgBase[] Megabytes(int mb) =>
        [.. Enumerable.Range(0, mb * 35).Select(i => new MsgText { text = new string((char)('a' + i % 26), 30_000) })];

    /// <summary>
    /// "queued": the frames still wait in the client's queue when Close is called; "in the kernel": the queue has
    /// drained into the socket's buffers, unread by the peer. Either way every byte arrives, then the end.
    /// </summary>
    [Theory]
    [InlineData("queued")]
    [InlineData("in the kernel")]
    public void Close_delivers_every_byte_then_ends_the_stream_without_a_reset(string where)
    {
        var peer = ConnectedPeer(receiveBuffer: where == "queued" ? 4096 : null);
        if (where == "queued") NetManager._socket!.SendBufferSize = 4096;
        var msgs = Megabytes(where == "queued" ? 2 : 1);
        foreach (var m in msgs) NetManager.Send(m);
        if (where == "in the kernel") WaitUntil(() => NetManager.writeQueue!.Count == 0, "the queue to drain into the kernel");
        else Assert.True(NetManager.writeQueue!.Count > 1, "frames should still be queued");

        NetManager.Close();

        var expected = Wire.Frames(msgs);
        Assert.Equal(expected, peer.ReadExactly(expected.Length, piece: 65536));
        Assert.True(peer.ReadsEnd());

        // A close that drained on its own is not later reported as dropped.
        NetManager.Update();
        Now += NetManager.closeGracePeriod + 1;
        NetManager.Update();
        Assert.DoesNotContain(Log, l => l.EndsWith("the connection is dropped", StringComparison.Ordinal));
    }

    public static TheoryData<string, Func<int, MsgBase>> Floods => new()
    {
        { "small frames", i => new MsgMove { x = i } },
        { "large frames", i => new MsgText { text = new string('f', 30_000) } },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public void Toward_a_peer_that_never_reads_the_queue_is_bounded_and_Close_gives_up_after_its_grace(string what, Func<int, MsgBase> make)
    {
        var peer = ConnectedPeer(receiveBuffer: 4096);
        NetManager._socket!.SendBufferSize = 4096;
        static bool Refused(IReadOnlyList<string> log) => log.Any(l => l.StartsWith("Send refused", StringComparison.Ordinal));
        for (var i = 0; i < 3 * NetManager.MAX_QUEUED_FRAMES && !Refused(Log); i++) NetManager.Send(make(i));
        for (var i = 0; i < 10; i++) NetManager.Send(make(i));

        Assert.True(Refused(Log), what);
        Assert.Single(Log, l => l.StartsWith("Send refused", StringComparison.Ordinal));
        Assert.InRange(NetManager.QueuedFrames, 1, NetManager.MAX_QUEUED_FRAMES);
        Assert.InRange(NetManager.QueuedBytes, 1, NetManager.MAX_QUEUED_BYTES);

        NetManager.Close();
        NetManager.Update();
        Assert.True(NetManager._socket.Connected, "the close waits out its grace first");
        Assert.False(Raised(NetEvent.Close), "nothing is reported while the close waits");
        Now += NetManager.closeGracePeriod + 1;
        NetManager.Update();
        NetManager.Update();

        Assert.False(NetManager._socket.Connected);
        Assert.Contains(Log, l => l.EndsWith("the connection is dropped", StringComparison.Ordinal));
        // The host learns of the frames it lost, once.
        var close = Assert.Single(Events, e => e.Event == NetEvent.Close);
        Assert.EndsWith("the connection is dropped", close.Err, StringComparison.Ordinal);
        var next = ConnectedPeer();
        NetManager.Send(new MsgPing());
        Assert.Equal(Wire.Frame(new MsgPing()), next.ReadFrame());
    }
}
