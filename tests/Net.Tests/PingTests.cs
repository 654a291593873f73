namespace Lanefall.Net.Tests;

[Collection(NetCollection.Name)]
public sealed class PingTests : NetTestBase
{
    /// <summary>
    /// Pings go out once more than 30 s have passed since the last; a connection is closed once more than
    /// 120 s have passed since the last pong. A host listener under "MsgPong" replaces the one that records it.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void PingsEveryThirtySecondsAndClosesAfterTwoMinutesWithoutPong(bool peerAnswers, bool hostListener, bool closes)
    {
        int hostPongs = 0;
        if (hostListener) NetManager.AddMsgListener("MsgPong", _ => hostPongs++);
        var peer = ConnectedPeer();
        var ping = Wire.Frame(new MsgPing());

        (float At, float LastPing)[] steps = [(30f, 0f), (30.5f, 30.5f), (61f, 61f), (91.5f, 91.5f), (120f, 91.5f), (121f, 91.5f)];
        foreach (var (at, lastPing) in steps)
        {
            bool expectPing = NetManager.lastPingTime != lastPing;
            Now = at;
            NetManager.Update();
            Assert.Equal(lastPing, NetManager.lastPingTime);
            // Strict: 120 s without a pong is still not too long.
            Assert.Equal(closes && at > 120f, Raised(NetEvent.Close));
            if (!expectPing) continue;
            Assert.Equal(ping, peer.ReadFrame());
            WaitUntil(() => NetManager.writeQueue!.Count == 0, "the ping to be sent");
            if (!peerAnswers) continue;
            peer.Write(Wire.Frame(new MsgPong()));
            WaitForMessages(1);
            NetManager.Update();
        }

        Assert.Equal(hostListener ? 3 : 0, hostPongs);
        Assert.Equal(closes, Raised(NetEvent.Close));
        if (closes) Assert.True(peer.ReadsEnd());
        else Assert.Equal(91.5f, NetManager.lastPongTime);
    }

    [Fact]
    public void NoPingsWhenKeepAliveIsOff()
    {
        NetManager.isUsePing = false;
        var peer = ConnectedPeer();
        Now = 1000;
        NetManager.Update();
        Assert.False(Raised(NetEvent.Close));
        Assert.Equal(0f, NetManager.lastPingTime);
    }
}
