/*
 * Decides whether TimerMgr drops a timer after firing or restarts it.
 */
namespace Frame;

public enum ETimerType
{
    OneShot = 0,
    Repeated = 1,
}
