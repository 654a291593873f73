namespace Lanefall.Platform;

/// <summary>The gamepad buttons the game reads, by their place on a standard pad.</summary>
public enum GamepadButton
{
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    /// <summary>The bottom face button (A on an Xbox pad, cross on a PlayStation pad).</summary>
    A,
    /// <summary>The right face button (B, circle).</summary>
    B,
    Start,
}
