/*
 * Keeps one combined delegate per event or message name, so a fire is one lookup and one call.
 * Received messages reach listeners only through MsgUpdate, which Update calls: it takes them
 * oldest first from the list the receive loop fills. It then wakes that loop if it had paused on a
 * full list.
 */
namespace Lanefall.Net;

// Event and message listeners, and the dispatch of received messages on the main thread.
public static partial class NetManager
{
    public static void AddEventListener(NetEvent netEvent, EventListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        eventListener[netEvent] = eventListener.TryGetValue(netEvent, out var had) ? had + listener : listener;
    }

    public static void RemoveEventListener(NetEvent netEvent, EventListener listener)
    {
        if (!eventListener.TryGetValue(netEvent, out var had)) return;
        var left = had - listener;
        // Removing the last handler yields null; dropping the key keeps stored delegates non-null,
        // so firing needs no check.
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

    public static void MsgUpdate()
    {
        if (Volatile.Read(ref msgCount) == 0) return;
        for (int i = 0; i < MAX_MESSAGE_FIRE; i++)
        {
            MsgBase? msg = null;
            // Locked per message, so listeners run outside the lock and the receive loop can
            // append meanwhile.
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
            // From 1024 waiting, at 10 per call, the 52nd call leaves 504, under the 512 mark, and
            // receiving resumes.
            if (s_receivePaused is not null && msgCount <= MAX_MESSAGE_WAITING / 2)
            {
                wake = s_receivePaused;
                s_receivePaused = null;
            }
        }
        // The source runs continuations asynchronously, so the receive loop does not resume inside
        // this call.
        wake?.TrySetResult();
    }
}
