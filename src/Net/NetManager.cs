using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Net.Sockets;
using Lanefall.Platform;

namespace Lanefall.Net;

/// <summary>
/// A TCP client for one connection at a time. Frames go out through a queue with one send in flight; received
/// frames are parsed on the socket's threads and handed to message listeners on the main thread by
/// <see cref="Update"/>, at most <see cref="MAX_MESSAGE_FIRE"/> per call. A ping every <see cref="pingInterval"/>
/// seconds keeps the connection alive, and one without a pong for four intervals is closed.
/// </summary>
public static partial class NetManager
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
        World.AmbientOrNull?.Time.TimeSinceStart ?? (float)s_sinceStart.Elapsed.TotalSeconds;

    private static DebugLog NetLog => s_log ?? DebugLog.Shared;

    public static void Update()
    {
        MsgUpdate();
        PingUpdate();
        CloseUpdate();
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
