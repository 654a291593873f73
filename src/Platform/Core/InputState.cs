using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// What the player is doing this frame. The host (or a test's scripted pointer) writes it before
/// <see cref="World.Tick"/>; game code reads it.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _up = [];
    private readonly List<Touch> _touches = [];

    /// <summary>Pointer position in pixels, origin bottom-left, y upwards.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key);

    /// <summary>Primary pointer held (button 0 only; others are not tracked).</summary>
    public bool GetMouseButton(int button) => button == 0 && PointerHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && PointerWentDown;
    public bool GetMouseButtonUp(int button) => button == 0 && PointerWentUp;

    /// <summary>Sets the pointer for the coming frame; edges are derived from the previous held state.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerWentDown = held && !PointerHeld;
        PointerWentUp = !held && PointerHeld;
        PointerHeld = held;
        PointerPosition = position;
    }

    /// <summary>Sets the keys held for the coming frame; down and up edges are derived.</summary>
    public void SetKeys(IEnumerable<Key> held)
    {
        var now = held.ToHashSet();
        _down.Clear();
        _up.Clear();
        foreach (var k in now) if (!_held.Contains(k)) _down.Add(k);
        foreach (var k in _held) if (!now.Contains(k)) _up.Add(k);
        _held.Clear();
        _held.UnionWith(now);
    }

    /// <summary>Presses a key for exactly one frame edge (held from now until released by <see cref="SetKeys"/>).</summary>
    public void PressKey(Key key)
    {
        if (_held.Add(key)) _down.Add(key);
    }

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    /// <summary>Clears the one-frame edges; the world calls it at the end of each tick.</summary>
    internal void EndFrame()
    {
        PointerWentDown = false;
        PointerWentUp = false;
        _down.Clear();
        _up.Clear();
    }
}
