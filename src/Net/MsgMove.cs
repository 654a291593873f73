/*
 * Carries three integers as JSON fields under the name Decode looks up and checks.
 */
namespace Lanefall.Net;

public sealed class MsgMove : MsgBase
{
    public int x;
    public int y;
    public int z;

    public MsgMove() => protoName = "MsgMove";
}
