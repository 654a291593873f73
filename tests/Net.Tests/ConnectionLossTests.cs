using System.Net.Sockets;

namespace Lanefall.Net.Tests;

/// <summary>
/// A connection that ends while bytes still flow: a close that must not reset the stream, and a reset or a
/// listener's fault that must neither go unreported nor leave the client deaf.
/// </summary>
[Collection(NetCollection.Name)]
public sealed class ConnectionLossTests : NetTestBase
{
    /// <summary>
    /// The peer keeps sending while the client closes, so the client holds received bytes it never read; the
    /// frames the client sent before its close must all arrive, then the end of the stream.
    /// </summary>
    [Theory]
    [InlineData(64 * 1024, 4096)]      // a small window: most of it still waits in the client's kernel
    [InlineData(4 * 1024 * 1024, null)] // more than the kernels hold: frames still queued at the close
    public void Close_while_the_peer_floods_delivers_every_byte_sent_before_it_and_ends_without_a_reset(int bytes, int? peerWindow)
    {
        // The end comes from the peer here; the grace only bounds a peer that never ends.
        NetManager.drainGracePeriod = 60f;
        var peer = ConnectedPeer(receiveBuffer: peerWindow);
        var chunk = Wire.Frames(Enumerable.Range(0, 500).Select(i => (MsgBase)new MsgMove { x = i }));
        using var stop = new CancellationTokenSource();
        var flooding = Task.Run(() =>
        {
            try
            {
                while (!stop.IsCancellationRequested) peer.Conn.Send(chunk);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // The client has gone; the flood is over.
            }
        });
        // Receiving pauses once this many wait for dispatch, so the rest of the flood stays unread.
        WaitForMessages(NetManager.MAX_MESSAGE_WAITING);

        var client = NetManager._socket!;
        var msgs = Enumerable.Range(0, bytes / 10_000).Select(i => (MsgBase)new MsgText { text = new string((char)('a' + i % 26), 10_000) }).ToArray();
        foreach (var m in msgs) NetManager.Send(m);
        NetManager.Close();

        var expected = Wire.Frames(msgs);
        Assert.Equal(expected, peer.ReadExactly(expected.Length, piece: 65536));
        Assert.True(peer.ReadsEnd());
        stop.Cancel();
        peer.Conn.Shutdown(SocketShutdown.Send);
        WaitUntil(() => flooding.IsCompleted, "the flood to end");
        Assert.DoesNotContain(Events, e => e.Event == NetEvent.Close && e.Err.Length > 0);
        // The peer's end, long before the grace, ends the drain and frees the socket; a new connection works.
        WaitUntil(() => client.SafeHandle.IsClosed, "the drained socket to close");
        var next = ConnectedPeer();
        NetManager.Send(new MsgPing());
        Assert.Equal(Wire.Frame(new MsgPing()), next.ReadFrame());
    }

    [Fact]
    public void A_peer_that_never_ends_its_side_is_cut_off_once_the_drain_grace_is_over()
    {
        NetManager.drainGracePeriod = 0.05f;
        var peer = ConnectedPeer();
        var chunk = Wire.Frames(Enumerable.Range(0, 500).Select(i => (MsgBase)new MsgMove { x = i }));
        var flooding = Task.Run(() =>
        {
            try
            {
                while (true) peer.Conn.Send(chunk);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // The client has dropped the connection.
            }
        });
        WaitForMessages(NetManager.MAX_MESSAGE_WAITING);

        NetManager.Close();

        Assert.True(peer.ReadsEnd());
        WaitUntil(() => flooding.IsCompleted, "the client to drop the connection after its grace");
        Assert.Equal((NetEvent.Close, ""), Assert.Single(Events, e => e.Event == NetEvent.Close));
    }

    [Fact]
    public void A_peer_that_resets_the_connection_raises_Close_once_with_the_reason()
    {
        var peer = ConnectedPeer();
        peer.Write(Wire.Frame(new MsgMove { x = 4 }));
        WaitForMessages(1);
        peer.Reset();

        WaitUntil(() => Raised(NetEvent.Close), "the reset to be reported");
        // Nothing later reports it again: not the host's close, not the pong check.
        NetManager.Close();
        Now += 4 * NetManager.pingInterval + 1;
        NetManager.Update();
        var close = Assert.Single(Events, e => e.Event == NetEvent.Close);
        Assert.NotEqual("", close.Err);
        Assert.Contains(Log, l => l.StartsWith("Receive failed: ", StringComparison.Ordinal));
        // Frames that arrived before the reset are still dispatched.
        Assert.Equal([4], Received.Cast<MsgMove>().Select(m => m.x));
        Assert.False(NetManager._socket!.Connected);

        Events.Clear();
        var next = ConnectedPeer();
        NetManager.Send(new MsgPing());
        Assert.Equal(Wire.Frame(new MsgPing()), next.ReadFrame());
    }

    [Fact]
    public void A_throwing_ConnectSucc_listener_is_logged_and_the_client_still_receives()
    {
        NetManager.AddEventListener(NetEvent.ConnectSucc, _ => throw new InvalidOperationException("the listener broke"));
        var peer = ConnectedPeer();

        peer.Write(Wire.Frame(new MsgMove { x = 5 }));
        WaitForMessages(1);
        NetManager.Update();

        Assert.Equal(5, Assert.IsType<MsgMove>(Assert.Single(Received)).x);
        Assert.Contains(Log, l => l.Contains("the listener broke", StringComparison.Ordinal));
        NetManager.Send(new MsgPing());
        Assert.Equal(Wire.Frame(new MsgPing()), peer.ReadFrame());
    }
}
