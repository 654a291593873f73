/*
 * Follows the connection's life from connecting to closing, against a real local Peer. NetManager
 * is static, so its state and listeners are shared, and the tests read its effects from the
 * recorded Events and Log. Connecting completes in the background, so tests use WaitUntil before
 * relying on it. An attempt is expected to end in exactly one ConnectSucc or ConnectFail.
 */
namespace Lanefall.Net.Tests;

[Collection(NetCollection.Name)]
public sealed class ConnectionTests : NetTestBase
{
    [Fact]
    public void ConnectSucceedsOnceAndFurtherConnectsOnlyLog()
    {
        var peer = NewPeer();
        NetManager.Connect("127.0.0.1", peer.Port);
        // Called before the first attempt has been seen to finish, so it must be turned away
        // without starting a second one.
        NetManager.Connect("127.0.0.1", peer.Port);
        Assert.Contains("Connect failed: already connecting", Log);
        peer.Accept();
        // The event alone does not show that isConnecting is cleared, and the next Connect would
        // then log the wrong refusal.
        WaitUntil(() => Raised(NetEvent.ConnectSucc) && !NetManager.isConnecting, "connect");

        NetManager.Connect("127.0.0.1", peer.Port);
        Assert.Contains("Connect failed: already connected", Log);
        Assert.Contains("Connected", Log);
        Assert.Equal([(NetEvent.ConnectSucc, "")], Events);
        Assert.False(peer.HasPendingConnection);
    }

    [Theory]
    [InlineData("127.0.0.1", -1)]  // a port nothing listens on
    [InlineData("127.0.0.1", 70000)]
    [InlineData("", 80)]
    public void AFailedConnectRaisesConnectFailAndALaterConnectWorks(string ip, int port)
    {
        if (port == -1)
        {
            // Opening a Peer yields a port that was just free; leaving the block disposes it, so
            // nothing listens there when Connect runs.
            using var gone = new Peer();
            port = gone.Port;
        }
        NetManager.Connect(ip, port);
        WaitUntil(() => Raised(NetEvent.ConnectFail) && !NetManager.isConnecting, "connect failure");
        Assert.Equal([(NetEvent.ConnectFail, "")], Events);
        Assert.Contains(Log, l => l.StartsWith("Connect failed: ", StringComparison.Ordinal) && l.Length > "Connect failed: ".Length);
        Assert.DoesNotContain("Connected", Log);

        // A failure must leave nothing behind that blocks the next attempt.
        var peer = ConnectedPeer();
        Assert.True(NetManager._socket!.Connected);
    }

    [Fact]
    public void ASendFromAConnectSuccListenerIsDropped()
    {
        using var tried = new ManualResetEventSlim();
        NetManager.AddEventListener(NetEvent.ConnectSucc, _ =>
        {
            NetManager.Send(new MsgMove { x = 9 });
            tried.Set();
        });
        var peer = ConnectedPeer();
        // Only once the listener's own send is over: a move let through would then always be the first frame.
        Assert.True(tried.Wait(Peer.Timeout));
        NetManager.Send(new MsgPing());
        Assert.Equal(Wire.Frame(new MsgPing()), peer.ReadFrame());
    }

    [Fact]
    public void ListenersRunInOrderAndRemovingTakesOutTheLatestOccurrence()
    {
        NetManager.ResetState();
        var calls = new List<string>();
        NetManager.EventListener a = err => calls.Add("a" + err), b = err => calls.Add("b" + err);
        NetManager.AddEventListener(NetEvent.Close, a);
        NetManager.AddEventListener(NetEvent.Close, b);
        NetManager.AddEventListener(NetEvent.Close, a);
        NetManager.FireEvent(NetEvent.Close, "1");
        // The list is a, b, a. Taking out the last a leaves a, b, hence a2 before b2; taking out
        // the first would give b2 before a2.
        NetManager.RemoveEventListener(NetEvent.Close, a);
        NetManager.FireEvent(NetEvent.Close, "2");
        NetManager.RemoveEventListener(NetEvent.Close, a);
        // No a is left by now, so this removal must do nothing, and b still gets its call.
        NetManager.RemoveEventListener(NetEvent.Close, a);
        NetManager.FireEvent(NetEvent.Close, "3");
        NetManager.RemoveEventListener(NetEvent.Close, b);
        NetManager.FireEvent(NetEvent.Close, "4");
        NetManager.FireEvent(NetEvent.ConnectFail, "5");
        Assert.Equal(["a1", "b1", "a1", "a2", "b2", "b3"], calls);
    }

    [Fact]
    public void CloseWithNothingQueuedRaisesCloseAtOnce()
    {
        var peer = ConnectedPeer();
        NetManager.Close();
        // Checked without waiting: with an empty queue the event has to be raised inside Close
        // itself.
        Assert.Contains((NetEvent.Close, ""), Events);
        Assert.True(peer.ReadsEnd());

        // After the close, a further send and close are ignored, so Close is not raised twice.
        NetManager.Send(new MsgPing());
        NetManager.Close();
        Assert.Single(Events, e => e.Event == NetEvent.Close);
    }

    [Fact]
    public void APeerThatClosesRaisesClose()
    {
        var peer = ConnectedPeer();
        // Ends the stream in an orderly way, which the client's receive sees as the end of data.
        peer.Conn.Shutdown(System.Net.Sockets.SocketShutdown.Both);
        WaitUntil(() => Raised(NetEvent.Close), "close");
        Assert.Equal((NetEvent.Close, ""), Events.Last());
        Assert.False(NetManager._socket!.Connected);
    }
}
