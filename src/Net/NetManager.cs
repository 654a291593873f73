using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Net.Sockets;
using Lanefall.Platform;
using Debug = Lanefall.Platform.Debug;

namespace Lanefall.Net;

/// <summary>
/// A TCP client for one connection at a time. Frames go out through a queue with one send in flight; received
/// frames are parsed on the socket's threads and handed to message listeners on the main thread by
/// <see cref="Update"/>, at most <see cref="MAX_MESSAGE_FIRE"/> per call. A ping every <see cref="pingInterval"/>
/// seconds keeps the connection alive, and one without a pong for four intervals is closed.
/// </summary>
public static class NetManager
{
    public delegate void EventListener(string err);

    public delegate void MsgListener(MsgBase msgBase);

    /// <summary>The largest frame: the length field and the most bytes a signed 16-bit length can announce.</summary>
    public const int MAX_FRAME_SIZE = 2 + short.MaxValue;

    /// <summary>
    /// Received messages waiting for dispatch at which receiving pauses until <see cref="Update"/> has worked the
    /// list down to half; a peer that sends faster than the host dispatches is slowed by TCP instead of
    /// filling memory.
    /// </summary>
    public const int MAX_MESSAGE_WAITING = 1024;

    /// <summary>
    /// Frames and bytes the send queue holds at most. Past either, <see cref="Send"/> refuses: a peer that never
    /// reads must not grow the client's memory without bound.
    /// </summary>
    public const int MAX_QUEUED_FRAMES = 4096;
    public const int MAX_QUEUED_BYTES = 8 * 1024 * 1024;

    /// <summary>
    /// Seconds on <see cref="Clock"/> that a close waits for the queued frames to go out; past it the connection
    /// is dropped, so that a peer that never reads cannot keep it (and <see cref="Connect"/>) waiting.
    /// </summary>
    public static float closeGracePeriod = 10f;

    /// <summary>
    /// Seconds (real time) that a connection whose sending side is shut keeps reading, and dropping, what the
    /// peer still sends, waiting for its end of stream before the socket is closed. Closing with received bytes
    /// unread would reset the connection and lose what the kernel had not yet sent.
    /// </summary>
    public static float drainGracePeriod = 2f;

    internal static volatile Socket? _socket;
    internal static ByteArray? readBuff;
    internal static Queue<ByteArray>? writeQueue;
    private static readonly Dictionary<NetEvent, EventListener> eventListener = [];
    private static readonly Dictionary<string, MsgListener> msgListeners = new(StringComparer.Ordinal);
    // A frame that decoded to nothing waits here as a null entry: it ends the Update batch that reaches it.
    internal static List<MsgBase?> msgList = [];
    internal static int msgCount;
    public const int MAX_MESSAGE_FIRE = 10;
    public static bool isUsePing = true;
    public static int pingInterval = 30;
    internal static float lastPingTime;
    internal static float lastPongTime;
    internal static volatile bool isConnecting;
    internal static volatile bool isClosing;

    // writeQueue's lock; also orders isClosing against the queue draining.
    private static readonly Lock s_writeLock = new();
    // msgList's lock; msgCount changes only under it.
    private static readonly Lock s_msgLock = new();

    // Completion handlers run without a world; they write to the log of the thread that called Connect.
    private static DebugLog? s_log;
    private static TaskCompletionSource? s_receivePaused;
    private static int s_closeRaised;
    // Bytes not yet sent of the frames in writeQueue; guarded by s_writeLock.
    private static long s_queuedBytes;
    private static bool s_queueFullLogged;
    // When the waiting close began on the main thread's clock; NaN until Update first sees it.
    private static float s_closingSince = float.NaN;
    private static Func<float>? s_clock;
    private static readonly Stopwatch s_sinceStart = Stopwatch.StartNew();
    private static readonly MsgListener s_onMsgPong = OnMsgPong;
    // Sockets whose sending side is shut, read until the peer's end of stream; each is closed once, by whoever
    // takes it out.
    private static readonly ConcurrentDictionary<Socket, byte> s_draining = new();

    /// <summary>Frames waiting in the send queue, the one in flight included.</summary>
    internal static int QueuedFrames
    {
        get { lock (s_writeLock) return writeQueue?.Count ?? 0; }
    }

    /// <summary>Bytes of the send queue's frames not yet handed to the socket.</summary>
    internal static long QueuedBytes
    {
        get { lock (s_writeLock) return s_queuedBytes; }
    }

    /// <summary>Bytes handed to one socket send at most; tests lower it to force partial sends.</summary>
    internal static int sendChunkLimit = int.MaxValue;

    /// <summary>
    /// Seconds for the ping and pong times: the world's time since start by default. Setting null restores that.
    /// </summary>
    [AllowNull]
    public static Func<float> Clock
    {
        get => s_clock ?? DefaultClock;
        set => s_clock = value;
    }

    private static float DefaultClock() =>
        World.CurrentOrNull?.Time.TimeSinceStart ?? (float)s_sinceStart.Elapsed.TotalSeconds;

    private static DebugLog NetLog => s_log ?? DebugLog.Shared;

    public static void AddEventListener(NetEvent netEvent, EventListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        eventListener[netEvent] = eventListener.TryGetValue(netEvent, out var had) ? had + listener : listener;
    }

    public static void RemoveEventListener(NetEvent netEvent, EventListener listener)
    {
        if (!eventListener.TryGetValue(netEvent, out var had)) return;
        var left = had - listener;
        if (left is null) eventListener.Remove(netEvent);
        else eventListener[netEvent] = left;
    }

    public static void FireEvent(NetEvent netEvent, string err)
    {
        if (eventListener.TryGetValue(netEvent, out var listener)) listener(err);
    }

    public static void AddMsgListener(string msgName, MsgListener listener)
    {
        ArgumentNullException.ThrowIfNull(msgName);
        ArgumentNullException.ThrowIfNull(listener);
        msgListeners[msgName] = msgListeners.TryGetValue(msgName, out var had) ? had + listener : listener;
    }

    public static void RemoveMsgListener(string msgName, MsgListener listener)
    {
        if (msgName is null || !msgListeners.TryGetValue(msgName, out var had)) return;
        var left = had - listener;
        if (left is null) msgListeners.Remove(msgName);
        else msgListeners[msgName] = left;
    }

    private static void FireMsg(string msgName, MsgBase msgBase)
    {
        if (msgName is not null && msgListeners.TryGetValue(msgName, out var listener)) listener(msgBase);
    }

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

    public static void Update()
    {
        MsgUpdate();
        PingUpdate();
        CloseUpdate();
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

    public static void MsgUpdate()
    {
        if (Volatile.Read(ref msgCount) == 0) return;
        for (int i = 0; i < MAX_MESSAGE_FIRE; i++)
        {
            MsgBase? msg = null;
            lock (s_msgLock)
            {
                if (msgList.Count > 0)
                {
                    msg = msgList[0];
                    msgList.RemoveAt(0);
                    msgCount--;
                }
            }
            if (msg is null) break;
            FireMsg(msg.protoName, msg);
        }
        TaskCompletionSource? wake = null;
        lock (s_msgLock)
        {
            if (s_receivePaused is not null && msgCount <= MAX_MESSAGE_WAITING / 2)
            {
                wake = s_receivePaused;
                s_receivePaused = null;
            }
        }
        wake?.TrySetResult();
    }

    private static void PingUpdate()
    {
        if (!isUsePing) return;
        float now = Clock();
        if (now - lastPingTime > pingInterval)
        {
            Send(new MsgPing());
            lastPingTime = now;
        }
        if (now - lastPongTime > pingInterval * 4) Close();
    }

    public static void OnMsgPong(MsgBase msgBase) => lastPongTime = Clock();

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

    /// <summary>Back to the start-up values, dropping any connection without events.</summary>
    internal static void ResetState()
    {
        ReplaceConnection(null);
        foreach (var socket in s_draining.Keys) EndDrain(socket);
        eventListener.Clear();
        msgListeners.Clear();
        isUsePing = true;
        pingInterval = 30;
        lastPingTime = lastPongTime = 0;
        s_clock = null;
        s_log = null;
        sendChunkLimit = int.MaxValue;
        closeGracePeriod = 10f;
        drainGracePeriod = 2f;
    }
}
