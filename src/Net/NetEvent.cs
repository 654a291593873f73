/*
 * Keys NetManager's event listeners; the two connect outcomes fire on a pool thread, outside
 * Update.
 */
namespace Lanefall.Net;

public enum NetEvent
{
    ConnectSucc = 1,
    ConnectFail = 2,
    Close = 3,
}
