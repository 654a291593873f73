using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// Turns the world's pointer state into UI pointer events: down, up, click, begin drag, drag and end drag,
/// sent to the topmost raycast target under the pointer and bubbled up to the first ancestor that handles each.
/// </summary>
/// <remarks>
/// The rules follow common engines. Down goes to the first object up the chain from the hit (the hit first)
/// with an active, enabled component that handles it; up goes to the object that got the down; click follows
/// when the pointer is released over the same click handler it was pressed on. The drag handler is looked up
/// from the press target; it gets begin drag once the pointer has moved <see cref="DragThreshold"/> pixels
/// from where it went down, then a drag every frame the pointer moves, then end drag on release. When the
/// drag handler is not the pressed object, the pressed object gets its up as the drag begins and loses its
/// click. Only the primary pointer is followed: the mouse, or the first finger to touch while nothing is held.
/// </remarks>
public sealed class UIEventSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _canvasScratch = [];
    private readonly List<Graphic> _graphicScratch = [];
    // The press in progress; null while no pointer is down.
    private PointerEventData? _press;
    // Lent to handlers that only read an event while handling it (IPointerEventBorrower).
    private readonly PointerEventData _lendable = new();
    private readonly PointerEventData _pressRecord = new();
    private static readonly PointerEventData s_fresh = new();
    private int _lent;
    private SceneObject? _clickTarget;
    private bool _pressByTouch;
    private Vector2 _lastPosition;

    internal UIEventSystem(World world) => _world = world;

    /// <summary>Pixels the pointer must move after going down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>True between the down and the up of the primary pointer, as this system saw them.</summary>
    public bool IsPointerDown => _press is not null;

    /// <summary>The topmost raycast target under a screen point (pixels, y up), or null.</summary>
    public SceneObject? RaycastTopmost(Vector2 screen)
    {
        FillCanvasesInDrawOrder(_canvasScratch);
        try
        {
            for (var ci = _canvasScratch.Count - 1; ci >= 0; ci--)
            {
                _graphicScratch.Clear();
                _canvasScratch[ci].CollectGraphicsInDrawOrder(_graphicScratch);
                for (var gi = _graphicScratch.Count - 1; gi >= 0; gi--)
                {
                    var g = _graphicScratch[gi];
                    if (g.RaycastTarget && g.RectTransform.ContainsScreenPoint(screen)) return g.GameObject;
                }
            }
            return null;
        }
        finally
        {
            _canvasScratch.Clear();
            _graphicScratch.Clear();
        }
    }

    /// <summary>The root canvases that are drawn, back to front (see <see cref="Canvas"/> for the order).</summary>
    public IReadOnlyList<Canvas> GetCanvasesInDrawOrder()
    {
        var list = new List<Canvas>();
        FillCanvasesInDrawOrder(list);
        return list;
    }

    private void FillCanvasesInDrawOrder(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) into.Add(c);
        into.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Order.CompareTo(b.Order));
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Runs first in every frame, after the host has written the input state.</summary>
    internal void Process()
    {
        var sample = ReadPrimaryPointer();
        if (sample.Down) Press(sample);
        if (_press is null) return;
        if (sample.Up) Release(sample);
        else if (!sample.Down) Move(sample.Position);
    }

    private void Press(in PointerSample s)
    {
        var hit = RaycastTopmost(s.Position);
        // The press's own record is never handed out (handlers get copies), so one serves every press.
        var data = _pressRecord.CopyFrom(s_fresh);
        data.PointerId = s.PointerId;
        data.Position = s.Position;
        data.PressPosition = s.Position;
        data.PointerPressRaycast = hit;
        data.PointerCurrentRaycast = hit;
        data.EligibleForClick = true;
        _press = data;
        _pressByTouch = s.IsTouch;
        _lastPosition = s.Position;

        var downTarget = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        data.PointerPress = downTarget ?? _clickTarget;
        data.PointerDrag = FindHandler<IDragHandler>(hit);
        Send<IPointerDownHandler>(downTarget, data, static (h, e) => h.OnPointerDown(e));
    }

    private void Move(Vector2 position)
    {
        var data = _press!;
        var delta = position - _lastPosition;
        _lastPosition = position;
        if (delta == Vector2.Zero) return;
        data.Position = position;
        data.Delta = delta;
        data.PointerCurrentRaycast = RaycastTopmost(position);

        if (!data.Dragging && IsLive(data.PointerDrag)
            && PortableMath.LengthSquared(position - data.PressPosition) >= DragThreshold * DragThreshold)
        {
            data.Dragging = true;
            Send<IBeginDragHandler>(data.PointerDrag, data, static (h, e) => h.OnBeginDrag(e));
            if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
            {
                Send<IPointerUpHandler>(data.PointerPress, data, static (h, e) => h.OnPointerUp(e));
                data.EligibleForClick = false;
                data.PointerPress = null;
            }
        }
        if (data.Dragging)
            Send<IDragHandler>(data.PointerDrag, data, static (h, e) => h.OnDrag(e));
    }

    private void Release(in PointerSample s)
    {
        var data = _press!;
        _press = null;
        var clickTarget = _clickTarget;
        _clickTarget = null;

        data.Delta = s.Position - _lastPosition;
        data.Position = s.Position;
        _lastPosition = s.Position;
        var hit = RaycastTopmost(s.Position);
        data.PointerCurrentRaycast = hit;

        Send<IPointerUpHandler>(data.PointerPress, data, static (h, e) => h.OnPointerUp(e));
        // A cancelled touch (the system took the finger away) lifts the press but clicks nothing.
        if (!s.Cancelled && data.EligibleForClick && clickTarget is not null && FindHandler<IPointerClickHandler>(hit) == clickTarget)
            Send<IPointerClickHandler>(clickTarget, data, static (h, e) => h.OnPointerClick(e));
        if (data.Dragging)
        {
            data.Dragging = false;
            Send<IEndDragHandler>(data.PointerDrag, data, static (h, e) => h.OnEndDrag(e));
        }
    }

    /// <summary>The first object from <paramref name="hit"/> up its parents that has a live handler of <typeparamref name="T"/>.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? hit) where T : class
    {
        for (var t = hit.IsAlive() ? hit.Transform : null; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static bool HasHandler<T>(SceneObject obj) where T : class
    {
        foreach (var c in obj.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    private static bool IsLive([NotNullWhen(true)] SceneObject? obj) => obj.IsAlive() && obj.ActiveInHierarchy;

    /// <summary>Calls every live handler of <typeparamref name="T"/> on the target, each with its own copy of the event.</summary>
    private void Send<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!IsLive(target)) return;
        // Handlers may add or remove components: walk a borrowed copy; call without a closure per handler.
        using var components = target.Components.StableCopy();
        foreach (var component in components)
        {
            if (component is not T handler || !component.IsActiveAndEnabled) continue;
            // A borrower is lent the kept copy, unless a handler further out is still reading it.
            var lend = handler is IPointerEventBorrower && _lent == 0;
            var copy = lend ? _lendable.CopyFrom(data) : data.Copy();
            if (lend) _lent++;
            try
            {
                if (_world.ThrowOnException) call(handler, copy);
                else
                {
                    try { call(handler, copy); }
                    catch (Exception e) { _world.LogException(e); }
                }
            }
            finally
            {
                if (lend) _lent--;
            }
        }
    }

    private PointerSample ReadPrimaryPointer()
    {
        var input = _world.Input;
        var touches = input.Touches;
        if (_press is not null)
        {
            if (_pressByTouch)
            {
                foreach (var t in touches)
                {
                    if (t.FingerId != _press.PointerId) continue;
                    var ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                    return new PointerSample(t.Position, false, ended, t.Phase == TouchPhase.Canceled, t.FingerId, true);
                }
                // The finger vanished without an end phase: treat it as lifted where it was last seen.
                return new PointerSample(_lastPosition, false, true, false, _press.PointerId, true);
            }
            return new PointerSample(input.PointerPosition, false, !input.PointerHeld, false, PointerEventData.MousePointerId, false);
        }

        // Nothing held: a finger that began this frame wins over the mouse (hosts may mirror touches onto the mouse).
        // The input gives every finger a frame of its own to begin in, even a tap shorter than a frame.
        foreach (var t in touches)
            if (t.Phase == TouchPhase.Began) return new PointerSample(t.Position, true, false, false, t.FingerId, true);
        if (input.PointerWentDown)
            return new PointerSample(input.PointerPosition, true, false, false, PointerEventData.MousePointerId, false);
        return default;
    }

    private readonly record struct PointerSample(Vector2 Position, bool Down, bool Up, bool Cancelled, int PointerId, bool IsTouch);
}
