namespace Lanefall.Platform;

public enum InputTransitionKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
}
