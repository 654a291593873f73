using System.Numerics;
using Lanefall.Platform;
using Raylib_cs;
using Key = Lanefall.Platform.Key;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// Turns the window's mouse, touch and keyboard into the world's input transitions, in y-up pixels. Raylib
/// samples once a frame; the primary button's presses and releases also come one by one from XInput2 where
/// the X server has it, so a click shorter than a frame still gives a press and a release.
/// </summary>
public sealed class RaylibInput : IDisposable
{
    private static readonly (KeyboardKey From, Key To)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> KeyLookup = KeyMap.ToDictionary(p => p.From, p => p.To);

    // Frames Raylib's button may disagree with what the raw events said before Raylib is believed.
    private const int DisagreementFrames = 2;

    private readonly XInputButtons? _buttons;
    private readonly List<bool> _raw = [];
    private readonly List<Key> _held = [];
    private readonly List<Touch> _touches = [];
    private bool _buttonHeld;
    private int _disagreement;

    /// <param name="log">Where to say that raw button events are unavailable; null reads Raylib's samples only.</param>
    public RaylibInput(DebugLog? log = null)
    {
        if (log is not null) _buttons = XInputButtons.TryOpen(log);
    }

    /// <summary>Raylib's window pixel (origin top-left) to the engine's screen pixel (origin bottom-left, y up).</summary>
    /// <remarks>The cursor names a pixel; its centre is half a pixel in from that pixel's corner.</remarks>
    public static Vector2 ToScreen(Vector2 window, int screenHeight) => new(window.X + 0.5f, screenHeight - (window.Y + 0.5f));

    /// <summary>Queues what changed since the last frame; what <paramref name="which"/> leaves out is read and dropped.</summary>
    public void Feed(InputState input, int screenHeight, WindowInput which = WindowInput.All)
    {
        var pointer = which == WindowInput.All;
        FeedPointer(input, screenHeight, pointer);
        FeedKeys(input, which != WindowInput.None);
        if (pointer) FeedTouches(input, screenHeight);
    }

    private void FeedPointer(InputState input, int screenHeight, bool ours)
    {
        _raw.Clear();
        _buttons?.Drain(_raw);
        if (!ours) return;

        // Raylib's own cursor scaling differs between its versions; ours is the one applied.
        Raylib.SetMouseScale(1f, 1f);
        var position = ToScreen(InPoints(Raylib.GetMousePosition()), screenHeight);
        var sampled = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.PointerMove(position);
        if (_buttons is null)
        {
            SetButton(input, position, sampled);
            return;
        }

        // Raw events name no window: a press counts only over ours; a release always ends our press.
        var inside = Raylib.IsCursorOnScreen();
        foreach (var press in _raw)
        {
            if (press && inside) SetButton(input, position, true);
            else if (!press) SetButton(input, position, false);
        }
        // The two connections see the button a frame apart at times; a lasting disagreement (a device or grab
        // the raw events missed) is settled in Raylib's favour.
        if (sampled == _buttonHeld) _disagreement = 0;
        else if (++_disagreement >= DisagreementFrames)
        {
            SetButton(input, position, sampled);
            _disagreement = 0;
        }
    }

    private void SetButton(InputState input, Vector2 position, bool held)
    {
        if (held == _buttonHeld) return;
        _buttonHeld = held;
        if (held) input.PointerDown(position);
        else input.PointerUp(position);
    }

    private void FeedKeys(InputState input, bool ours)
    {
        // Raylib queues every press, even one released within the frame; its held state alone would miss those.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (ours && KeyLookup.TryGetValue((KeyboardKey)k, out var key)) input.KeyDown(key);
        if (!ours) return;
        _held.Clear();
        foreach (var (from, to) in KeyMap)
            if (Raylib.IsKeyDown(from) && !_held.Contains(to)) _held.Add(to);
        input.SetKeys(_held);
    }

    // Raylib lists the fingers down now; the input turns the list into finger down, move and up transitions.
    private void FeedTouches(InputState input, int screenHeight)
    {
        _touches.Clear();
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
            _touches.Add(new Touch(Raylib.GetTouchPointId(i), ToScreen(InPoints(Raylib.GetTouchPosition(i)), screenHeight), TouchPhase.Moved));
        input.SetTouches(_touches);
    }

    private static Vector2 InPoints(Vector2 cursor) => HighDpi.CursorToPoints(cursor,
        new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()),
        cursorInPoints: OperatingSystem.IsMacOS());

    public void Dispose() => _buttons?.Dispose();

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
        map.Add((KeyboardKey.LeftAlt, Key.Alt));
        map.Add((KeyboardKey.RightAlt, Key.Alt));
        map.Add((KeyboardKey.LeftShift, Key.Shift));
        map.Add((KeyboardKey.RightShift, Key.Shift));
        map.Add((KeyboardKey.Backspace, Key.Backspace));
        map.Add((KeyboardKey.Tab, Key.Tab));
        map.Add((KeyboardKey.Left, Key.Left));
        map.Add((KeyboardKey.Right, Key.Right));
        map.Add((KeyboardKey.Up, Key.Up));
        map.Add((KeyboardKey.Down, Key.Down));
        return [.. map];
    }
}
