/*
 * Carries only its name; NetManager sends one once pingInterval seconds have passed.
 */
namespace Lanefall.Net;

public sealed class MsgPing : MsgBase
{
    public MsgPing() => protoName = "MsgPing";
}
