using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// What the player is doing this frame. Hosts, drivers and tests queue transitions (pointer move, down, up,
/// key down, up) before <see cref="World.Tick"/>; each tick applies them in order and game code reads the result.
/// </summary>
/// <remarks>
/// A tick takes the queued transitions in order until one would reverse an edge it has already taken (a
/// release after a press of the same button, a second press of a key); that one and the rest wait for the
/// next tick. So a press and a release that arrive together give one frame that went down and the next that
/// went up: every reader that looks once a frame sees both, and the position at an edge is where it happened.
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
    private readonly List<Key> _keyScratch = [];
    private Vector2 _queuedPosition;
    private bool _queuedPointerHeld;
    private long _frame;

    /// <summary>Pointer position in pixels, origin bottom-left, y upwards.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }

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

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    /// <summary>Applies the queued transitions that belong to <paramref name="frame"/>; the world calls it first in each tick.</summary>
    internal void BeginFrame(long frame)
    {
        _frame = frame;
        var pointerEdge = false;
        while (_queue.TryPeek(out var t) && t.Frame <= frame)
        {
            if (t.IsPointer)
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
    }
}
