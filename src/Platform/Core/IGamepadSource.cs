using System.Numerics;

namespace Lanefall.Platform;

/// <summary>A gamepad as sampled once a frame: the host's real pad, or a script in tests.</summary>
public interface IGamepadSource
{
    bool IsConnected { get; }

    bool IsDown(GamepadButton button);

    /// <summary>The left stick, each axis −1 to 1, x to the right and y upwards.</summary>
    Vector2 LeftStick { get; }
}
