using System.Net.Sockets;
using Lanefall.Platform;

namespace Lanefall.Net;

// The send queue and its one send in flight.
public static partial class NetManager
{
    public static void Send(MsgBase msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        var socket = _socket;
        if (socket is null || !socket.Connected || isConnecting || isClosing) return;
        byte[] name = MsgBase.EncodeName(msg);
        byte[] body = MsgBase.Encode(msg);
        int len = name.Length + body.Length;
        if (len > short.MaxValue)
        {
            // The length field cannot announce it; sent anyway it would desynchronise the peer's stream.
            Debug.Log("Send message too long " + msg.protoName);
            return;
        }
        var frame = new byte[2 + len];
        frame[0] = (byte)(len % 256);
        frame[1] = (byte)(len / 256);
        name.CopyTo(frame, 2);
        body.CopyTo(frame, 2 + name.Length);
        var ba = new ByteArray(frame);
        Queue<ByteArray> queue;
        int count;
        lock (s_writeLock)
        {
            // Checked again under the lock: a close from the network side may have begun draining meanwhile.
            if (isClosing || writeQueue is null || !ReferenceEquals(socket, _socket)) return;
            queue = writeQueue;
            if (queue.Count >= MAX_QUEUED_FRAMES || s_queuedBytes + frame.Length > MAX_QUEUED_BYTES)
            {
                // Said once per stretch of refusals; the queue taking frames again starts a new one.
                if (!s_queueFullLogged)
                    NetLog.Write($"Send refused: the send queue is full ({queue.Count} frames, {s_queuedBytes} bytes); the peer is not reading. Dropped {msg.protoName}");
                s_queueFullLogged = true;
                return;
            }
            s_queueFullLogged = false;
            queue.Enqueue(ba);
            s_queuedBytes += frame.Length;
            count = queue.Count;
        }
        // Otherwise a send is in flight and reaches this frame.
        if (count == 1) _ = SendLoop(socket, queue, ba);
    }

    private static async Task SendLoop(Socket socket, Queue<ByteArray> queue, ByteArray? ba)
    {
        try
        {
            while (ba is not null)
            {
                int n = Math.Min(ba.length, sendChunkLimit);
                int count = await socket.SendAsync(ba.bytes.AsMemory(ba.readIdx, n), SocketFlags.None)
                    .ConfigureAwait(false);
                ba = SendCallback(socket, queue, count);
            }
        }
        catch (Exception e)
        {
            NetLog.Write("SendCallback failed: " + e.Message);
            bool drained;
            lock (s_writeLock) drained = isClosing && ReferenceEquals(socket, _socket);
            // A close that was waiting for this queue still closes.
            if (drained) Shutdown(socket);
        }
    }

    /// <returns>The buffer to send next: the rest of the head, the next frame, or none.</returns>
    private static ByteArray? SendCallback(Socket socket, Queue<ByteArray> queue, int count)
    {
        if (!socket.Connected) return null;
        ByteArray? next;
        bool closeNow;
        lock (s_writeLock)
        {
            if (!queue.TryPeek(out var head)) return null;
            head.readIdx += count;
            if (ReferenceEquals(queue, writeQueue)) s_queuedBytes -= count;
            if (head.length > 0) return head;
            queue.Dequeue();
            queue.TryPeek(out next);
            closeNow = next is null && isClosing && ReferenceEquals(socket, _socket);
        }
        if (closeNow) Shutdown(socket);
        return next;
    }
}
