using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// What a pointer handler is told. The event system hands each handler a fresh copy, so a handler may keep it;
/// the setters are public so that tests and tools can build events of their own.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The mouse (or a host's single pointer).</summary>
    public const int MousePointerId = -1;

    /// <summary><see cref="MousePointerId"/>, or the finger id of the touch that drives the event.</summary>
    public int PointerId { get; set; } = MousePointerId;

    /// <summary>Pointer position in pixels, y upwards.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement in pixels since the previous frame's position, which while dragging is the last drag event's.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the pointer went down, in pixels.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The object the pointer went down on (the topmost raycast target).</summary>
    public SceneObject? PointerPressRaycast { get; set; }

    /// <summary>The object currently under the pointer (the topmost raycast target), or null.</summary>
    public SceneObject? PointerCurrentRaycast { get; set; }

    /// <summary>The object that received the down (and receives the up and, if still under the pointer, the click).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object that handles the drag of this press, if any.</summary>
    public SceneObject? PointerDrag { get; set; }

    public bool Dragging { get; set; }

    /// <summary>False once a drag has taken the press away from the pressed object: no click follows.</summary>
    public bool EligibleForClick { get; set; }

    internal PointerEventData Copy() => (PointerEventData)MemberwiseClone();

    internal PointerEventData CopyFrom(PointerEventData other)
    {
        PointerId = other.PointerId;
        Position = other.Position;
        Delta = other.Delta;
        PressPosition = other.PressPosition;
        PointerPressRaycast = other.PointerPressRaycast;
        PointerCurrentRaycast = other.PointerCurrentRaycast;
        PointerPress = other.PointerPress;
        PointerDrag = other.PointerDrag;
        Dragging = other.Dragging;
        EligibleForClick = other.EligibleForClick;
        return this;
    }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
