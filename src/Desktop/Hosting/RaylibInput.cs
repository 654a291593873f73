using System.Numerics;
using Lanefall.Platform;
using Raylib_cs;
using Key = Lanefall.Platform.Key;

namespace Lanefall.Desktop.Hosting;

/// <summary>Copies Raylib's mouse, touch and keyboard state into the world's input, in y-up pixels.</summary>
public sealed class RaylibInput
{
    private static readonly (KeyboardKey From, Key To)[] KeyMap = BuildKeyMap();

    private readonly List<Key> _held = [];
    private readonly List<Touch> _touches = [];
    private readonly Dictionary<int, Vector2> _lastTouches = [];
    private readonly Dictionary<int, Vector2> _nowTouches = [];

    /// <summary>Raylib's window pixel (origin top-left) to the engine's screen pixel (origin bottom-left, y up).</summary>
    /// <remarks>The cursor names a pixel; its centre is half a pixel in from that pixel's corner.</remarks>
    public static Vector2 ToScreen(Vector2 window, int screenHeight) => new(window.X + 0.5f, screenHeight - (window.Y + 0.5f));

    /// <summary>Copies this frame's state; with <paramref name="pointer"/> false the mouse and touches are left to someone else.</summary>
    public void Feed(InputState input, int screenHeight, bool pointer = true)
    {
        if (pointer)
        {
            var mouse = ToScreen(Raylib.GetMousePosition(), screenHeight);
            input.SetPointer(mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
        }

        _held.Clear();
        foreach (var (from, to) in KeyMap)
            if (Raylib.IsKeyDown(from)) _held.Add(to);
        input.SetKeys(_held);

        if (pointer) FeedTouches(input, screenHeight);
    }

    private void FeedTouches(InputState input, int screenHeight)
    {
        _touches.Clear();
        _nowTouches.Clear();
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var pos = ToScreen(Raylib.GetTouchPosition(i), screenHeight);
            _nowTouches[id] = pos;
            var phase = !_lastTouches.TryGetValue(id, out var last) ? TouchPhase.Began
                : Vector2.DistanceSquared(last, pos) > 0.01f ? TouchPhase.Moved
                : TouchPhase.Stationary;
            _touches.Add(new Touch(id, pos, phase));
        }
        // A finger that lifted is reported once as ended, where it was last seen.
        foreach (var (id, pos) in _lastTouches)
            if (!_nowTouches.ContainsKey(id)) _touches.Add(new Touch(id, pos, TouchPhase.Ended));
        _lastTouches.Clear();
        foreach (var (id, pos) in _nowTouches) _lastTouches[id] = pos;
        input.SetTouches(_touches);
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (var i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        map.Add((KeyboardKey.Space, Key.Space));
        map.Add((KeyboardKey.Enter, Key.Enter));
        map.Add((KeyboardKey.KpEnter, Key.Enter));
        map.Add((KeyboardKey.Escape, Key.Escape));
        map.Add((KeyboardKey.Backspace, Key.Backspace));
        map.Add((KeyboardKey.Tab, Key.Tab));
        map.Add((KeyboardKey.Left, Key.Left));
        map.Add((KeyboardKey.Right, Key.Right));
        map.Add((KeyboardKey.Up, Key.Up));
        map.Add((KeyboardKey.Down, Key.Down));
        return [.. map];
    }
}
