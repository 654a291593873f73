namespace Lanefall.Platform;

/// <summary>
/// Keys the game and hosts care about; the host maps its own key codes onto these. A gamepad's buttons come as
/// keys too, so that they go through the same recorded queue as the keyboard.
/// </summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Alt,
    Shift,
    /// <summary>A gamepad's buttons, and its left stick pushed past half way, as keys of their own.</summary>
    PadUp, PadDown, PadLeft, PadRight, PadA, PadB, PadStart,
}
