/*
 * Checks listener removal and the socket's no-delay option over a loopback connection: the peer
 * writes a frame, the client queues it, and Update hands it to the listeners on the test's own
 * thread.
 */
namespace Lanefall.Net.Tests;

[Collection(NetCollection.Name)]
public sealed class ListenerAndSocketTests : NetTestBase
{
    public sealed class MsgTick : MsgBase
    {
        public int n;

        public MsgTick() => protoName = nameof(MsgTick);
    }

    [Fact]
    public void RemovingAMessageListenerTakesOutTheLatestOccurrenceAndTheLastOneFreesTheName()
    {
        MsgBase.Register<MsgTick>();
        var calls = new List<string>();
        NetManager.MsgListener a = m => calls.Add("a" + ((MsgTick)m).n), b = m => calls.Add("b" + ((MsgTick)m).n);
        NetManager.AddMsgListener(nameof(MsgTick), a);
        NetManager.AddMsgListener(nameof(MsgTick), b);
        NetManager.AddMsgListener(nameof(MsgTick), a);
        var peer = ConnectedPeer();

        void Deliver(int n)
        {
            peer.Write(Wire.Frame(new MsgTick { n = n }));
            WaitForMessages(1);
            NetManager.Update();
        }
        Deliver(1);
        // The list is a, b, a. Taking out the last a leaves a, b, so the second delivery adds a2
        // then b2; taking out the first would give b2 then a2.
        NetManager.RemoveMsgListener(nameof(MsgTick), a);
        Deliver(2);
        NetManager.RemoveMsgListener(nameof(MsgTick), b);
        NetManager.RemoveMsgListener(nameof(MsgTick), a);
        Deliver(3);
        // No listener is left under the name by now, and one more removal must still not throw.
        NetManager.RemoveMsgListener(nameof(MsgTick), a);

        Assert.Equal(["a1", "b1", "a1", "a2", "b2"], calls);
    }

    [Fact]
    public void TheConnectionSendsSmallFramesAtOnce()
    {
        ConnectedPeer();
        Assert.True(NetManager._socket!.NoDelay);
    }
}
