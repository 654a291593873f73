/*
 * Carries only its name; its dispatch refreshes lastPongTime, which holds off the four-interval
 * close.
 */
namespace Lanefall.Net;

public sealed class MsgPong : MsgBase
{
    public MsgPong() => protoName = "MsgPong";
}
