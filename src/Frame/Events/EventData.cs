using System.Numerics;

namespace Frame;

/// <summary>The small payload every event carries; a value type, so handlers always get their own copy.</summary>
public struct EventData
{
    public Vector3 Position;
    public int AttackType;
}
