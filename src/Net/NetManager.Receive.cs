using System.Buffers.Binary;
using System.Net.Sockets;
using Lanefall.Platform;

namespace Lanefall.Net;

// The receive loop and the parsing of frames off the read buffer.
public static partial class NetManager
{
    /// <summary>Parses the complete frames in <see cref="readBuff"/> into the waiting list.</summary>
    public static void OnReceiveData()
    {
        var socket = _socket;
        var buff = readBuff;
        if (socket is not null && buff is not null) OnReceiveData(socket, buff);
    }

    private static bool OnReceiveData(Socket socket, ByteArray buff)
    {
        List<MsgBase?>? got = null;
        bool ok = ParseFrames(buff, ref got, NetLog);
        if (got is not null)
        {
            lock (s_msgLock)
            {
                // Frames of a connection already replaced are dropped with it.
                if (ReferenceEquals(socket, _socket))
                {
                    msgList.AddRange(got);
                    msgCount += got.Count;
                }
            }
        }
        if (!ok) Close(socket);
        return ok;
    }

    /// <summary>
    /// Cuts the complete frames off the front of <paramref name="buff"/> and decodes them, oldest first.
    /// False on a length no well-formed frame carries: the stream cannot be followed past it.
    /// </summary>
    internal static bool ParseFrames(ByteArray buff, ref List<MsgBase?>? got, DebugLog log)
    {
        while (buff.length >= 2)
        {
            short len = BinaryPrimitives.ReadInt16LittleEndian(buff.bytes.AsSpan(buff.readIdx, 2));
            if (len < 2)
            {
                log.Write("OnReceiveData bad frame length " + len);
                return false;
            }
            if (buff.length < len + 2) return true;
            short nameLen = BinaryPrimitives.ReadInt16LittleEndian(buff.bytes.AsSpan(buff.readIdx + 2, 2));
            if (nameLen < 0 || nameLen + 2 > len)
            {
                log.Write("OnReceiveData bad name length " + nameLen);
                return false;
            }
            buff.readIdx += 2;
            int frameEnd = buff.readIdx + len;
            string name = MsgBase.DecodeName(buff.bytes, buff.readIdx, out int nameCount);
            if (name.Length == 0)
            {
                // The frame's extent is known, so it is skipped whole and the stream stays in step.
                log.Write("OnReceiveData MsgBase.DecodeName Fail");
                buff.readIdx = frameEnd;
                buff.CheckAndMoveBytes();
                continue;
            }
            buff.readIdx += nameCount;
            int bodyCount = len - nameCount;
            var msg = MsgBase.Decode(name, buff.bytes, buff.readIdx, bodyCount);
            buff.readIdx += bodyCount;
            buff.CheckAndMoveBytes();
            if (msg is null) log.Write("OnReceiveData MsgBase.Decode Fail");
            (got ??= []).Add(msg);
        }
        return true;
    }

    /// <summary>
    /// Makes room in the free tail for the rest of the frame under way (at least one byte): compacting when
    /// that is enough, growing up to the largest frame otherwise.
    /// </summary>
    internal static void MakeRoom(ByteArray buff)
    {
        int frame = 4;
        if (buff.length >= 2)
        {
            short len = BinaryPrimitives.ReadInt16LittleEndian(buff.bytes.AsSpan(buff.readIdx, 2));
            if (len >= 2) frame = len + 2;
        }
        int need = Math.Max(1, frame - buff.length);
        if (buff.remain >= need) return;
        if (buff.capacity - buff.length >= need) buff.MoveBytes();
        else buff.ReSize(buff.length + need);
    }

    private static async Task ReceiveLoop(Socket socket, ByteArray buff)
    {
        while (true)
        {
            int count;
            try
            {
                MakeRoom(buff);
                count = await socket.ReceiveAsync(buff.bytes.AsMemory(buff.writeIdx, buff.remain), SocketFlags.None)
                    .ConfigureAwait(false);
            }
            catch (Exception e)
            {
                ReceiveFailed(socket, e);
                return;
            }
            if (IsDraining(socket))
            {
                // After the close nothing received is kept; it is read only so that closing resets nothing.
                if (count == 0)
                {
                    EndDrain(socket);
                    return;
                }
                buff.readIdx = buff.writeIdx = 0;
                continue;
            }
            // A close begun meanwhile (a bad frame, the peer's end) drains on the next turn.
            if (!ReceiveCallback(socket, buff, count) && !IsDraining(socket)) return;

            Task? room = null;
            lock (s_msgLock)
            {
                // Checked under the lock that a close's wake-up takes, so a pause never outlives its close.
                if (ReferenceEquals(socket, _socket) && msgCount >= MAX_MESSAGE_WAITING && !IsDraining(socket))
                {
                    s_receivePaused = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    room = s_receivePaused.Task;
                }
            }
            if (room is not null) await room.ConfigureAwait(false);
            if (!ReferenceEquals(socket, _socket) && !IsDraining(socket)) return;
        }
    }

    private static void ReceiveFailed(Socket socket, Exception e)
    {
        if (IsDraining(socket))
        {
            // The peer reset or the grace ran out after the close: the drain is over either way.
            EndDrain(socket);
            return;
        }
        if (e is ObjectDisposedException or SocketException { SocketErrorCode: SocketError.OperationAborted })
        {
            // Closed on this side: the closer has reported it.
            NetLog.Write("ReceiveCallback ended, socket closed: " + e.Message);
            return;
        }
        NetLog.Write((e is SocketException ? "Receive failed: " : "ReceiveCallback failed: ") + e.Message);
        ConnectionLost(socket, e.Message);
    }

    /// <returns>Whether to receive again.</returns>
    private static bool ReceiveCallback(Socket socket, ByteArray buff, int count)
    {
        try
        {
            if (count == 0)
            {
                // The peer has closed.
                Close(socket);
                return false;
            }
            buff.writeIdx += count;
            return OnReceiveData(socket, buff);
        }
        catch (Exception e)
        {
            NetLog.Write("ReceiveCallback failed: " + e.Message);
            return false;
        }
    }
}
