using System.Numerics;
using Lanefall.Platform;
using Raylib_cs;
using GamepadButton = Lanefall.Platform.GamepadButton;

namespace Lanefall.Desktop.Hosting;

/// <summary>The first gamepad Raylib knows of, as the engine's gamepad source.</summary>
internal sealed class RaylibGamepad : IGamepadSource
{
    private const int Pads = 4;
    private int _pad = -1;

    /// <summary>Finds the pad to read this frame; call once a frame before reading.</summary>
    public void Sample()
    {
        if (_pad >= 0 && Raylib.IsGamepadAvailable(_pad)) return;
        _pad = -1;
        for (var i = 0; i < Pads; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            _pad = i;
            return;
        }
    }

    public bool IsConnected => _pad >= 0;

    public bool IsDown(GamepadButton button) => _pad >= 0 && Raylib.IsGamepadButtonDown(_pad, button switch
    {
        GamepadButton.DPadUp => Raylib_cs.GamepadButton.LeftFaceUp,
        GamepadButton.DPadDown => Raylib_cs.GamepadButton.LeftFaceDown,
        GamepadButton.DPadLeft => Raylib_cs.GamepadButton.LeftFaceLeft,
        GamepadButton.DPadRight => Raylib_cs.GamepadButton.LeftFaceRight,
        GamepadButton.A => Raylib_cs.GamepadButton.RightFaceDown,
        GamepadButton.B => Raylib_cs.GamepadButton.RightFaceRight,
        _ => Raylib_cs.GamepadButton.MiddleRight,
    });

    // Raylib's stick y points down, the engine's up.
    public Vector2 LeftStick => _pad < 0 ? Vector2.Zero
        : new Vector2(Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftY));
}
