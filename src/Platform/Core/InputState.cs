using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// What the player is doing this frame. Hosts, drivers and tests queue transitions (pointer move, down, up,
/// key down, up, finger down, move, up, cancel) before <see cref="World.Tick"/>; each tick applies them in order
/// and game code reads the result.
/// </summary>
/// <remarks>
/// A tick takes the queued transitions in order until one would reverse an edge it has already taken (a
/// release after a press of the same button, a second press of a key, anything more of a finger that began or
/// lifted this frame); that one and the rest wait for the next tick. So a press and a release that arrive
/// together give one frame that went down and the next that went up, and a tap gives a frame in which its
/// finger began and the next in which it ended: every reader that looks once a frame sees both, and the
/// position at an edge is where it happened.
/// </remarks>
public sealed class InputState
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _up = [];
    private readonly List<Touch> _touches = [];
    private readonly Queue<InputTransition> _queue = new();

    // The state once everything queued has been applied; new transitions are judged against it.
    private readonly HashSet<Key> _queuedHeld = [];
    private readonly List<Touch> _queuedFingers = [];
    private readonly List<Key> _keyScratch = [];
    private readonly List<Touch> _touchScratch = [];
    private readonly List<int> _idScratch = [];
    // Fingers the last sampled list gave as lifted, so that a host repeating a lifted finger taps only once.
    private readonly HashSet<int> _sampledLifted = [];
    private readonly HashSet<int> _sampledLiftedNow = [];
    private Vector2 _queuedPosition;
    private bool _queuedPointerHeld;
    private bool _queuedFocused = true;
    private long _frame;

    /// <summary>Pointer position in pixels, origin bottom-left, y upwards.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Whether the window has the keyboard focus this frame (always, headless, unless a recording says otherwise).</summary>
    public bool Focused { get; private set; } = true;
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }

    /// <summary>
    /// The fingers on the screen this frame, in the order they came down: one that came down this frame is
    /// <see cref="TouchPhase.Began"/>, one that lifted is <see cref="TouchPhase.Ended"/> (or
    /// <see cref="TouchPhase.Canceled"/>) for this frame only.
    /// </summary>
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    /// <summary>Transitions queued and not applied yet.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Raised for every transition accepted into the queue, stamped with its frame (what a recording keeps).</summary>
    public event Action<InputTransition>? Queued;

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key);

    /// <summary>Primary pointer held (button 0 only; others are not tracked).</summary>
    public bool GetMouseButton(int button) => button == 0 && PointerHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && PointerWentDown;
    public bool GetMouseButtonUp(int button) => button == 0 && PointerWentUp;

    /// <summary>
    /// Queues a transition for the coming frame. One that changes nothing (a press while pressed, a move to where
    /// the pointer already is) is dropped. The frame stamp is always the coming frame's.
    /// </summary>
    public void Enqueue(InputTransition transition)
    {
        switch (transition.Kind)
        {
            case InputTransitionKind.PointerMove:
                if (transition.Position == _queuedPosition) return;
                break;
            case InputTransitionKind.PointerDown:
                if (_queuedPointerHeld) return;
                _queuedPointerHeld = true;
                break;
            case InputTransitionKind.PointerUp:
                if (!_queuedPointerHeld) return;
                _queuedPointerHeld = false;
                break;
            case InputTransitionKind.KeyDown:
                if (transition.Key == Key.None || !_queuedHeld.Add(transition.Key)) return;
                break;
            case InputTransitionKind.KeyUp:
                if (!_queuedHeld.Remove(transition.Key)) return;
                break;
            case InputTransitionKind.TouchDown:
                if (IndexOf(_queuedFingers, transition.FingerId) >= 0) return;
                _queuedFingers.Add(new Touch(transition.FingerId, transition.Position, TouchPhase.Began));
                break;
            case InputTransitionKind.TouchMove:
                var moved = IndexOf(_queuedFingers, transition.FingerId);
                if (moved < 0 || _queuedFingers[moved].Position == transition.Position) return;
                _queuedFingers[moved] = _queuedFingers[moved] with { Position = transition.Position };
                break;
            case InputTransitionKind.TouchUp or InputTransitionKind.TouchCancel:
                var lifted = IndexOf(_queuedFingers, transition.FingerId);
                if (lifted < 0) return;
                _queuedFingers.RemoveAt(lifted);
                break;
            case InputTransitionKind.FocusLost:
                if (!_queuedFocused) return;
                _queuedFocused = false;
                break;
            case InputTransitionKind.FocusGained:
                if (_queuedFocused) return;
                _queuedFocused = true;
                break;
            default:
                return;
        }
        if (transition.IsPointer) _queuedPosition = transition.Position;
        var stamped = transition with { Frame = _frame + 1 };
        _queue.Enqueue(stamped);
        Queued?.Invoke(stamped);
    }

    public void PointerMove(Vector2 position) => Enqueue(new InputTransition(0, InputTransitionKind.PointerMove, position));

    public void PointerDown(Vector2 position) => Enqueue(new InputTransition(0, InputTransitionKind.PointerDown, position));

    public void PointerUp(Vector2 position) => Enqueue(new InputTransition(0, InputTransitionKind.PointerUp, position));

    public void KeyDown(Key key) => Enqueue(new InputTransition(0, InputTransitionKind.KeyDown, Key: key));

    public void KeyUp(Key key) => Enqueue(new InputTransition(0, InputTransitionKind.KeyUp, Key: key));

    public void TouchDown(int fingerId, Vector2 position) => Enqueue(new InputTransition(0, InputTransitionKind.TouchDown, position, FingerId: fingerId));

    public void TouchMove(int fingerId, Vector2 position) => Enqueue(new InputTransition(0, InputTransitionKind.TouchMove, position, FingerId: fingerId));

    public void TouchUp(int fingerId, Vector2 position) => Enqueue(new InputTransition(0, InputTransitionKind.TouchUp, position, FingerId: fingerId));

    public void TouchCancel(int fingerId, Vector2 position) => Enqueue(new InputTransition(0, InputTransitionKind.TouchCancel, position, FingerId: fingerId));

    /// <summary>Queues the focus change, if any, that leaves the window <paramref name="focused"/> from the coming frame.</summary>
    public void SetFocus(bool focused) =>
        Enqueue(new InputTransition(0, focused ? InputTransitionKind.FocusGained : InputTransitionKind.FocusLost));

    /// <summary>Queues whatever brings the pointer to <paramref name="position"/> and <paramref name="held"/>.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        if (held == _queuedPointerHeld) PointerMove(position);
        else if (held) PointerDown(position);
        else PointerUp(position);
    }

    /// <summary>Queues the key releases and presses that leave exactly <paramref name="held"/> held.</summary>
    public void SetKeys(IEnumerable<Key> held)
    {
        ArgumentNullException.ThrowIfNull(held);
        _keyScratch.Clear();
        _keyScratch.AddRange(held);
        // Enum order, so the same change always queues the same transitions.
        foreach (var k in AllKeys)
            if (_queuedHeld.Contains(k) && !_keyScratch.Contains(k)) KeyUp(k);
        foreach (var k in AllKeys)
            if (_keyScratch.Contains(k)) KeyDown(k);
    }

    /// <summary>Presses a key (held from the coming frame until released by <see cref="KeyUp"/> or <see cref="SetKeys"/>).</summary>
    public void PressKey(Key key) => KeyDown(key);

    /// <summary>
    /// Queues whatever brings the fingers to a sampled list. A listed finger that is not down goes down (began,
    /// moved or stationary all mean "down here"); one listed as ended or cancelled lifts, and one listed as ended
    /// that was never seen down was a tap shorter than a sample: it goes down and up. A finger that is down and
    /// missing from the list lifts where it was last.
    /// </summary>
    public void SetTouches(IEnumerable<Touch> touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        _touchScratch.Clear();
        _touchScratch.AddRange(touches);
        _idScratch.Clear();
        foreach (var f in _queuedFingers)
            if (IndexOf(_touchScratch, f.FingerId) < 0) _idScratch.Add(f.FingerId);
        foreach (var id in _idScratch) TouchUp(id, _queuedFingers[IndexOf(_queuedFingers, id)].Position);

        _sampledLiftedNow.Clear();
        foreach (var t in _touchScratch)
        {
            var down = IndexOf(_queuedFingers, t.FingerId) >= 0;
            switch (t.Phase)
            {
                case TouchPhase.Ended or TouchPhase.Canceled:
                    _sampledLiftedNow.Add(t.FingerId);
                    if (!down && (t.Phase == TouchPhase.Canceled || _sampledLifted.Contains(t.FingerId))) break;
                    if (!down) TouchDown(t.FingerId, t.Position);
                    if (t.Phase == TouchPhase.Ended) TouchUp(t.FingerId, t.Position);
                    else TouchCancel(t.FingerId, t.Position);
                    break;
                default:
                    if (down) TouchMove(t.FingerId, t.Position);
                    else TouchDown(t.FingerId, t.Position);
                    break;
            }
        }
        _sampledLifted.Clear();
        _sampledLifted.UnionWith(_sampledLiftedNow);
    }

    private static int IndexOf(List<Touch> touches, int fingerId)
    {
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == fingerId) return i;
        return -1;
    }

    /// <summary>Applies the queued transitions that belong to <paramref name="frame"/>; the world calls it first in each tick.</summary>
    internal void BeginFrame(long frame)
    {
        _frame = frame;
        var pointerEdge = false;
        while (_queue.TryPeek(out var t) && t.Frame <= frame)
        {
            if (t.IsFocus) Focused = t.Kind == InputTransitionKind.FocusGained;
            else if (t.IsTouch)
            {
                var i = IndexOf(_touches, t.FingerId);
                if (i >= 0 && _touches[i].Phase is not (TouchPhase.Moved or TouchPhase.Stationary)) break;
                var phase = t.Kind switch
                {
                    InputTransitionKind.TouchDown => TouchPhase.Began,
                    InputTransitionKind.TouchMove => TouchPhase.Moved,
                    InputTransitionKind.TouchUp => TouchPhase.Ended,
                    _ => TouchPhase.Canceled,
                };
                if (i >= 0) _touches[i] = new Touch(t.FingerId, t.Position, phase);
                else if (phase == TouchPhase.Began) _touches.Add(new Touch(t.FingerId, t.Position, phase));
            }
            else if (t.IsPointer)
            {
                if (pointerEdge) break;
                PointerPosition = t.Position;
                if (t.Kind == InputTransitionKind.PointerDown)
                {
                    PointerHeld = PointerWentDown = pointerEdge = true;
                }
                else if (t.Kind == InputTransitionKind.PointerUp)
                {
                    PointerHeld = false;
                    PointerWentUp = pointerEdge = true;
                }
            }
            else
            {
                if (_down.Contains(t.Key) || _up.Contains(t.Key)) break;
                if (t.Kind == InputTransitionKind.KeyDown)
                {
                    _held.Add(t.Key);
                    _down.Add(t.Key);
                }
                else
                {
                    _held.Remove(t.Key);
                    _up.Add(t.Key);
                }
            }
            _queue.Dequeue();
        }
    }

    /// <summary>Clears the one-frame edges; the world calls it at the end of each tick.</summary>
    internal void EndFrame()
    {
        PointerWentDown = false;
        PointerWentUp = false;
        _down.Clear();
        _up.Clear();
        // Lifted fingers leave; the rest stand still until a transition moves them.
        _touches.RemoveAll(static t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (var i = 0; i < _touches.Count; i++) _touches[i] = _touches[i] with { Phase = TouchPhase.Stationary };
    }
}
