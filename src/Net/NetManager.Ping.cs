namespace Lanefall.Net;

// The heartbeat: a ping every interval, and the pong that keeps the connection.
public static partial class NetManager
{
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
}
