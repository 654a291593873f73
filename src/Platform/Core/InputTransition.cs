using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// One change of the player's input, stamped with the frame it belongs to: a pointer move, press or release
/// (at a screen position in pixels, y up) or a key going down or up.
/// </summary>
public readonly record struct InputTransition(long Frame, InputTransitionKind Kind, Vector2 Position = default, Key Key = Key.None)
{
    public bool IsPointer => Kind is InputTransitionKind.PointerMove or InputTransitionKind.PointerDown or InputTransitionKind.PointerUp;
}
