using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// One change of the player's input, stamped with the frame it belongs to: a pointer move, press or release
/// (at a screen position in pixels, y up), a key going down or up, or a finger (by its id) touching, moving,
/// lifting or being cancelled at a screen position, or the window losing or gaining the focus.
/// </summary>
public readonly record struct InputTransition(long Frame, InputTransitionKind Kind, Vector2 Position = default, Key Key = Key.None, int FingerId = 0)
{
    public bool IsPointer => Kind is InputTransitionKind.PointerMove or InputTransitionKind.PointerDown or InputTransitionKind.PointerUp;

    public bool IsFocus => Kind is InputTransitionKind.FocusLost or InputTransitionKind.FocusGained;

    public bool IsTouch => Kind is InputTransitionKind.TouchDown or InputTransitionKind.TouchMove or InputTransitionKind.TouchUp or InputTransitionKind.TouchCancel;
}
