using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// Layout of a UI element inside its parent's rectangle: anchors, pivot, size and anchored position
/// (the transform's local x and y, so position tweens move UI too). The transform's local scale scales
/// the element around its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>Stretches to fill the parent completely.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The rectangle in canvas units, before this element's own scale.</summary>
    public Rect LocalRect
    {
        get
        {
            var canvas = GetComponent<Canvas>();
            if (canvas is not null) return canvas.CanvasRect;
            var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
            var pr = parent?.CanvasSpaceRect ?? Canvas?.CanvasRect ?? new Rect(0, 0, World.Screen.Width, World.Screen.Height);
            var aMin = pr.Min + pr.Size * AnchorMin;
            var aMax = pr.Min + pr.Size * AnchorMax;
            var size = aMax - aMin + SizeDelta;
            var pivotPos = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
            var min = pivotPos - size * Pivot;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in canvas units, with the scales of this element and its ancestors applied around their pivots.</summary>
    public Rect CanvasSpaceRect
    {
        get
        {
            var r = LocalRect;
            var s = Transform.LocalScale;
            var pivotPos = r.Min + r.Size * Pivot;
            var size = r.Size * new Vector2(s.X, s.Y);
            var min = pivotPos - size * Pivot;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in screen pixels (y up).</summary>
    public Rect ScreenRect
    {
        get
        {
            var k = Canvas?.ScaleFactor ?? 1f;
            var r = CanvasSpaceRect;
            return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
        }
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    /// <summary>
    /// Converts a screen pixel to a point relative to this rectangle's pivot, in canvas units
    /// (what an anchored position of a child centred on this pivot would be).
    /// </summary>
    public Vector2 ScreenToLocalPoint(Vector2 screen)
    {
        var k = Canvas?.ScaleFactor ?? 1f;
        var r = CanvasSpaceRect;
        var pivotPos = r.Min + r.Size * Pivot;
        return screen / k - pivotPos;
    }
}
