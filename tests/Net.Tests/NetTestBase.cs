using System.Collections.Concurrent;
using System.Diagnostics;
using Lanefall.Platform;

namespace Lanefall.Net.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NetCollection
{
    public const string Name = "NetManager";
}

/// <summary>
/// One test's view of the static client: a world of its own for the log, a settable clock, and a record of the
/// connection events. Every wait is bounded.
/// </summary>
public abstract class NetTestBase : IDisposable
{
    protected readonly World World = new();
    protected readonly ConcurrentQueue<(NetEvent Event, string Err)> Events = new();
    protected readonly List<MsgBase> Received = [];
    protected float Now;
    private readonly List<Peer> _peers = [];

    protected NetTestBase()
    {
        World.Current = World;
        NetManager.ResetState();
        NetManager.Clock = () => Now;
        foreach (var e in Enum.GetValues<NetEvent>())
            NetManager.AddEventListener(e, err => Events.Enqueue((e, err)));
        NetManager.AddMsgListener("MsgMove", Received.Add);
        NetManager.AddMsgListener("MsgText", Received.Add);
        MsgText.EnsureRegistered();
    }

    protected IReadOnlyList<string> Log => World.Log.Lines;

    protected bool Raised(NetEvent e) => Events.Any(x => x.Event == e);

    internal Peer ConnectedPeer(int? receiveBuffer = null)
    {
        var peer = new Peer(receiveBuffer);
        _peers.Add(peer);
        NetManager.Connect("127.0.0.1", peer.Port);
        peer.Accept();
        WaitUntil(() => Raised(NetEvent.ConnectSucc) && !NetManager.isConnecting, "connect");
        return peer;
    }

    protected static void WaitUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Peer.Timeout) Assert.Fail("Timed out waiting for " + what);
            Thread.Sleep(1);
        }
    }

    protected static void WaitForMessages(int count) =>
        WaitUntil(() => Volatile.Read(ref NetManager.msgCount) >= count, count + " messages");

    internal Peer NewPeer()
    {
        var peer = new Peer();
        _peers.Add(peer);
        return peer;
    }

    /// <summary>The client goes first, so no peer's close reaches it as a close event of the next test.</summary>
    public void Dispose()
    {
        NetManager.ResetState();
        foreach (var p in _peers) p.Dispose();
        World.Current = null;
        GC.SuppressFinalize(this);
    }
}
