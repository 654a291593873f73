namespace Lanefall.Platform;

public enum InputTransitionKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
    TouchDown,
    TouchMove,
    TouchUp,
    /// <summary>The system took the finger away: it lifts, and what it pressed is not clicked.</summary>
    TouchCancel,
    /// <summary>The window lost the keyboard focus (the game pauses on it, so a replay must see it too).</summary>
    FocusLost,
    FocusGained,
}
