using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// Turns a gamepad's samples into key transitions of the pad's own keys (<see cref="Key.PadA"/> and the rest),
/// queued on the world's input like the keyboard's, so that recordings keep them. The left stick counts as the
/// D-pad once pushed past <see cref="PressAt"/> along an axis, and lets go below <see cref="ReleaseAt"/>, so a
/// stick held near the threshold does not flicker.
/// </summary>
public sealed class GamepadReader
{
    public const float PressAt = 0.5f;
    public const float ReleaseAt = 0.3f;

    private static readonly (GamepadButton Button, Key Key)[] Buttons =
    [
        (GamepadButton.DPadUp, Key.PadUp),
        (GamepadButton.DPadDown, Key.PadDown),
        (GamepadButton.DPadLeft, Key.PadLeft),
        (GamepadButton.DPadRight, Key.PadRight),
        (GamepadButton.A, Key.PadA),
        (GamepadButton.B, Key.PadB),
        (GamepadButton.Start, Key.PadStart),
    ];

    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _now = [];

    /// <summary>Queues the pad keys that went down or up since the last sample; a pad that went away lets go of all.</summary>
    public void Feed(InputState input, IGamepadSource source)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(source);
        _now.Clear();
        if (source.IsConnected)
        {
            foreach (var (button, key) in Buttons)
                if (source.IsDown(button)) _now.Add(key);
            var stick = source.LeftStick;
            if (float.IsFinite(stick.X) && float.IsFinite(stick.Y))
            {
                Axis(stick.X, Key.PadRight, Key.PadLeft);
                Axis(stick.Y, Key.PadUp, Key.PadDown);
            }
        }
        // Fixed order, so the same samples always queue the same transitions.
        foreach (var (_, key) in Buttons)
        {
            var down = _now.Contains(key);
            if (down == _held.Contains(key)) continue;
            if (down)
            {
                _held.Add(key);
                input.KeyDown(key);
            }
            else
            {
                _held.Remove(key);
                input.KeyUp(key);
            }
        }
    }

    private void Axis(float value, Key positive, Key negative)
    {
        Side(value, positive);
        Side(-value, negative);
    }

    private void Side(float push, Key key)
    {
        var threshold = _held.Contains(key) ? ReleaseAt : PressAt;
        if (push > threshold) _now.Add(key);
    }
}
