using System.Net.Sockets;
using Lanefall.Platform;

namespace Lanefall.Net;

// Opening a connection and putting a fresh one in the old one's place.
public static partial class NetManager
{
    public static void Connect(string ip, int port)
    {
        if (_socket is { Connected: true })
        {
            Debug.Log("Connect failed: already connected");
            return;
        }
        if (isConnecting)
        {
            Debug.Log("Connect failed: already connecting");
            return;
        }
        s_log = Debug.CurrentLog;
        InitState();
        var socket = _socket!;
        var buff = readBuff!;
        socket.NoDelay = true;
        isConnecting = true;
        // Off the calling thread even when the connect completes at once, so listeners never run inside Connect.
        _ = Task.Run(() => ConnectAndReceive(socket, buff, ip, port));
    }

    public static void InitState()
    {
        ReplaceConnection(new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp));
        lastPingTime = lastPongTime = Clock();
        if (!msgListeners.ContainsKey("MsgPong")) AddMsgListener("MsgPong", s_onMsgPong);
    }

    /// <summary>
    /// Puts <paramref name="fresh"/> (or no socket) in the old one's place with empty queues, and lets go of
    /// everything the old connection held.
    /// </summary>
    private static void ReplaceConnection(Socket? fresh)
    {
        Socket? old;
        lock (s_writeLock)
        {
            old = _socket;
            _socket = fresh;
            writeQueue = fresh is null ? null : new Queue<ByteArray>();
            isClosing = false;
            s_closeRaised = 0;
            s_queuedBytes = 0;
            s_queueFullLogged = false;
            s_closingSince = float.NaN;
        }
        // A socket left from a failed or dead connection would otherwise hold its handle until finalised; one
        // still draining is closed by its drain.
        if (old is not null && !s_draining.ContainsKey(old)) old.Dispose();
        readBuff = fresh is null ? null : new ByteArray();
        isConnecting = false;
        TaskCompletionSource? paused;
        lock (s_msgLock)
        {
            msgList = [];
            msgCount = 0;
            paused = s_receivePaused;
            s_receivePaused = null;
        }
        // A receive loop of the old connection waiting for room wakes, sees its socket replaced and ends.
        paused?.TrySetResult();
    }

    private static async Task ConnectAndReceive(Socket socket, ByteArray buff, string ip, int port)
    {
        Exception? failure = null;
        try
        {
            await socket.ConnectAsync(ip, port).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            failure = e;
        }
        if (ConnectCallback(socket, failure)) await ReceiveLoop(socket, buff).ConfigureAwait(false);
    }

    /// <returns>Whether the receive loop is to start.</returns>
    private static bool ConnectCallback(Socket socket, Exception? failure)
    {
        if (!ReferenceEquals(socket, _socket)) return false;
        try
        {
            if (failure is not null)
            {
                NetLog.Write("Connect failed: " + failure.Message);
                FireEvent(NetEvent.ConnectFail, "");
                return false;
            }
            NetLog.Write("Connected");
            try
            {
                // Listeners run while isConnecting still holds, so a Send from them is refused.
                FireEvent(NetEvent.ConnectSucc, "");
            }
            catch (Exception e)
            {
                // The connection is up whatever a listener does: receiving starts all the same.
                NetLog.Write("ConnectSucc listener failed: " + e.Message);
            }
            return true;
        }
        catch (Exception e)
        {
            NetLog.Write("ConnectCallback failed: " + e.Message);
            return false;
        }
        finally
        {
            isConnecting = false;
        }
    }
}
