using System.Numerics;

namespace Lanefall.Platform.Tests;

/// <summary>A world with a screen-sized canvas and helpers to place rectangles and drive the pointer.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 540, int height = 960)
    {
        World.Screen.Resize(width, height);
        CanvasObject = new SceneObject(World, "UIRoot");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public World World { get; } = new();
    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }

    /// <summary>A rectangle with a raycast-target image, placed by its bottom-left corner and size in canvas units.</summary>
    public SceneObject Box(string name, SceneObject? parent, float x, float y, float w, float h)
    {
        var o = new SceneObject(World, name);
        o.Transform.SetParent((parent ?? CanvasObject).Transform, worldPositionStays: false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        // Anchored to the parent's bottom-left corner, so x and y are offsets from it.
        rt.AnchoredPosition = new Vector2(x, y);
        o.AddComponent<Image>();
        return o;
    }

    public SceneObject Canvas2(string name, int sortingOrder)
    {
        var o = new SceneObject(World, name);
        o.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return o;
    }

    /// <summary>Writes the pointer for the coming frame and runs it.</summary>
    public void Pointer(float x, float y, bool held)
    {
        World.Input.SetPointer(new Vector2(x, y), held);
        World.Tick(1f / 60f);
    }

    public void Touch(params Touch[] touches)
    {
        World.Input.SetTouches(touches);
        World.Tick(1f / 60f);
    }

    /// <summary>Presses at the first point, moves through the others, and releases at the last.</summary>
    public void Gesture(params (float X, float Y)[] points)
    {
        foreach (var (x, y) in points) Pointer(x, y, held: true);
        Pointer(points[^1].X, points[^1].Y, held: false);
    }
}

/// <summary>Logs every pointer event it handles as "label:Event" with the position and, for drags, the delta.</summary>
internal sealed class PointerLog(List<string> log, string label) : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<PointerEventData> Events { get; } = [];

    private void Note(string what, PointerEventData e, bool withDelta = false)
    {
        Events.Add(e);
        log.Add(withDelta
            ? $"{label}:{what}@{e.Position.X},{e.Position.Y} d{e.Delta.X},{e.Delta.Y}"
            : $"{label}:{what}@{e.Position.X},{e.Position.Y}");
    }

    public void OnPointerDown(PointerEventData eventData) => Note("Down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Note("Up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Note("Click", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag", eventData);
    public void OnDrag(PointerEventData eventData) => Note("Drag", eventData, withDelta: true);
    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag", eventData);
}

/// <summary>Handles clicks only.</summary>
internal sealed class ClickLog(List<string> log, string label) : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => log.Add($"{label}:Click");
}
