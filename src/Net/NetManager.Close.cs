using System.Net.Sockets;

namespace Lanefall.Net;

// Closing: waiting for the queue, shutting the sending side, draining, and the lost connection.
public static partial class NetManager
{
    public static void Close()
    {
        if (_socket is { } socket) Close(socket);
    }

    // Closes only the connection it is given: a handler of an old connection must not close a newer one.
    private static void Close(Socket socket)
    {
        bool raise;
        lock (s_writeLock)
        {
            if (!ReferenceEquals(socket, _socket) || !socket.Connected || isClosing) return;
            if (writeQueue is { Count: > 0 })
            {
                // SendCallback closes the socket once the last frame is out.
                isClosing = true;
                return;
            }
            raise = ClaimClose();
        }
        Shutdown(socket);
        if (raise) RaiseClose("");
    }

    /// <summary>
    /// Whether this close is the connection's first, so the one to raise the event. Called under the write lock
    /// for the current socket: a new connection cannot slip in between the test and the claim.
    /// </summary>
    private static bool ClaimClose() => Interlocked.Exchange(ref s_closeRaised, 1) == 0;

    /// <summary>Raises <see cref="NetEvent.Close"/>; a listener's fault is logged.</summary>
    private static void RaiseClose(string err)
    {
        try
        {
            FireEvent(NetEvent.Close, err);
        }
        catch (Exception e)
        {
            NetLog.Write("Close listener failed: " + e.Message);
        }
    }

    /// <summary>
    /// Ends the connection in order: the peer gets every byte already handed to the socket, then the end of the
    /// stream. The socket is closed only once the peer has ended its side too (or after
    /// <see cref="drainGracePeriod"/>): closing with received bytes unread would reset the connection and drop
    /// what the kernel still held.
    /// </summary>
    private static void Shutdown(Socket socket)
    {
        try
        {
            socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Already reset or closed by the peer; closing is all that is left.
            socket.Close();
            return;
        }
        if (!s_draining.TryAdd(socket, 0)) return;
        // A receive loop paused for room wakes and drains; one not started yet drains when it starts.
        TaskCompletionSource? paused = null;
        lock (s_msgLock)
        {
            if (ReferenceEquals(socket, _socket))
            {
                paused = s_receivePaused;
                s_receivePaused = null;
            }
        }
        paused?.TrySetResult();
        _ = EndDrainAfterGrace(socket);
    }

    private static async Task EndDrainAfterGrace(Socket socket)
    {
        await Task.Delay(TimeSpan.FromSeconds(Math.Max(0f, drainGracePeriod))).ConfigureAwait(false);
        EndDrain(socket);
    }

    private static void EndDrain(Socket socket)
    {
        if (s_draining.TryRemove(socket, out _)) socket.Close();
    }

    private static bool IsDraining(Socket socket) => s_draining.ContainsKey(socket);

    /// <summary>
    /// A connection that failed under the client (a reset, a receive error): closed and reported once, unless
    /// the host had already closed or replaced it.
    /// </summary>
    private static void ConnectionLost(Socket socket, string reason)
    {
        bool raise;
        lock (s_writeLock)
        {
            if (!ReferenceEquals(socket, _socket)) return;
            isClosing = false;
            raise = ClaimClose();
        }
        socket.Close();
        if (raise) RaiseClose(reason);
    }

    /// <summary>Drops a close that has waited past <see cref="closeGracePeriod"/> for its frames to go out.</summary>
    private static void CloseUpdate()
    {
        if (!isClosing) return;
        var now = Clock();
        Socket stuck;
        int frames;
        bool raise;
        lock (s_writeLock)
        {
            if (!isClosing || _socket is not { } socket) return;
            // The last frame went out and the close finished on its own: nothing is stuck.
            if (writeQueue is not { Count: > 0 })
            {
                isClosing = false;
                return;
            }
            if (float.IsNaN(s_closingSince)) s_closingSince = now;
            if (!(now - s_closingSince > closeGracePeriod)) return;
            frames = writeQueue?.Count ?? 0;
            stuck = socket;
            isClosing = false;
            raise = ClaimClose();
        }
        var reason = $"Close: {frames} frames were still waiting after {closeGracePeriod} s, the peer is not reading; the connection is dropped";
        NetLog.Write(reason);
        try
        {
            // Deliberately abortive: what is left cannot be delivered.
            stuck.LingerState = new LingerOption(true, 0);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Closed meanwhile; Close below is harmless.
        }
        stuck.Close();
        if (raise) RaiseClose(reason);
    }
}
