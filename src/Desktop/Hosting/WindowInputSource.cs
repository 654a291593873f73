using Lanefall.Platform;
using Raylib_cs;

namespace Lanefall.Desktop.Hosting;

/// <summary>What of the window's input reaches the world: its focus, the pointer and keys, and the gamepad.</summary>
internal sealed class WindowInputSource : IDisposable
{
    private readonly World _world;
    private readonly WindowInput _from;
    private readonly RaylibGamepad _gamepad = new();
    private readonly GamepadReader _gamepadReader = new();
    private RaylibInput? _input;

    /// <param name="from">What of the window's input reaches the world; the rest belongs to a driver.</param>
    public WindowInputSource(World world, WindowInput from)
    {
        _world = world;
        _from = from;
    }

    /// <summary>Starts reading, once the window is open.</summary>
    public void Open() => _input = new RaylibInput(_world.Log);

    /// <summary>Tells the world whether the window has the focus, when the window's input is the world's.</summary>
    public void ReadFocus()
    {
        // A game that plays itself goes on in the background; a person's game pauses when they look away.
        // Queued as input, so a recording keeps where the game paused.
        if (_from == WindowInput.All) _world.Input.SetFocus(Raylib.IsWindowFocused());
    }

    /// <summary>Feeds the frame's pointer, keys and gamepad to the world.</summary>
    public void Feed()
    {
        _input?.Feed(_world.Input, _world.Screen.Height, _from);
        if (_from != WindowInput.None)
        {
            _gamepad.Sample();
            _gamepadReader.Feed(_world.Input, _gamepad);
        }
    }

    public void Dispose()
    {
        _input?.Dispose();
        _input = null;
    }
}
