using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// Layout of a UI element inside its parent's rectangle: anchors, pivot, size and anchored position
/// (the transform's local x and y, so position tweens move UI too). The transform's local scale scales
/// the element and everything under it around its pivot. Rotation is not applied to UI.
/// </summary>
/// <remarks>
/// Units: an element's own units are canvas units times the scales of its ancestors; canvas units are
/// screen pixels divided by the root canvas's <see cref="Canvas.ScaleFactor"/>.
/// </remarks>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size minus the distance between the anchors (the plain size when both anchors are equal).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The pivot's offset from the anchors' reference point (anchors lerped by the pivot).</summary>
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

    /// <summary>The nearest canvas on this object or its ancestors.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The outermost canvas above this element; its scale factor turns canvas units into pixels.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? root = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null) root = c;
            }
            return root;
        }
    }

    /// <summary>True for the rectangle of a canvas that sits under no other canvas: it covers the whole screen.</summary>
    public bool IsRootCanvas => GetComponent<Canvas>() is not null && Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The rectangle in this element's own units, relative to its pivot.</summary>
    public Rect LocalSpaceRect => Compute().Local;

    /// <summary>Width and height in this element's own units.</summary>
    public Vector2 Size => Compute().Local.Size;

    /// <summary>The rectangle in canvas units, with the scales of the ancestors applied but not this element's own.</summary>
    public Rect LocalRect
    {
        get
        {
            var l = Compute();
            return Map(l.Local, l.Offset, l.ParentScale);
        }
    }

    /// <summary>The rectangle in canvas units, with the scales of this element and its ancestors applied around their pivots.</summary>
    public Rect CanvasSpaceRect
    {
        get
        {
            var l = Compute();
            return Map(l.Local, l.Offset, l.Scale);
        }
    }

    /// <summary>The rectangle in screen pixels (y up).</summary>
    public Rect ScreenRect
    {
        get
        {
            var k = PixelsPerCanvasUnit;
            var r = CanvasSpaceRect;
            return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
        }
    }

    /// <summary>The pivot in screen pixels (y up).</summary>
    public Vector2 ScreenPosition => Compute().Offset * PixelsPerCanvasUnit;

    /// <summary>Pixels per own unit on each axis (canvas scale factor times the scales down to this element).</summary>
    public Vector2 ScreenScale => Compute().Scale * PixelsPerCanvasUnit;

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    /// <summary>
    /// Converts a screen pixel to a point relative to this rectangle's pivot, in this element's own units
    /// (what the anchored position of a child anchored at this pivot would be to sit under that pixel).
    /// </summary>
    public Vector2 ScreenToLocalPoint(Vector2 screen)
    {
        var l = Compute();
        var canvasPoint = screen / PixelsPerCanvasUnit;
        var d = canvasPoint - l.Offset;
        return new Vector2(SafeDiv(d.X, l.Scale.X), SafeDiv(d.Y, l.Scale.Y));
    }

    /// <summary>Converts a point relative to this rectangle's pivot, in own units, to screen pixels.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        var l = Compute();
        return (l.Offset + l.Scale * local) * PixelsPerCanvasUnit;
    }

    private float PixelsPerCanvasUnit => RootCanvas?.ScaleFactor ?? 1f;

    private static Rect Map(Rect local, Vector2 offset, Vector2 scale)
    {
        var a = offset + local.Min * scale;
        var b = offset + local.Max * scale;
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>
    /// The element's rectangle relative to its pivot, and the map from its own units to canvas units:
    /// canvas = Offset + Scale * local (ParentScale is the same map without the element's own scale).
    /// </summary>
    private Layout Compute()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null && IsRootCanvas)
        {
            // A root canvas covers the screen whatever its own transform says.
            var cr = canvas.CanvasRect;
            var local = new Rect(-cr.Width * Pivot.X, -cr.Height * Pivot.Y, cr.Width, cr.Height);
            return new Layout(local, cr.Size * Pivot, Vector2.One, Vector2.One);
        }

        Rect parentRect;
        Vector2 parentOffset, parentScale;
        var parent = LayoutParent();
        if (parent is not null)
        {
            var pl = parent.Compute();
            parentRect = pl.Local;
            parentOffset = pl.Offset;
            parentScale = pl.Scale;
        }
        else
        {
            // Outside any canvas: the screen, one unit per pixel.
            parentRect = new Rect(0f, 0f, World.Screen.Width, World.Screen.Height);
            parentOffset = Vector2.Zero;
            parentScale = Vector2.One;
        }

        var aMin = parentRect.Min + parentRect.Size * AnchorMin;
        var aMax = parentRect.Min + parentRect.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivotInParent = PortableMath.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
        var ownScale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var rect = new Rect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
        return new Layout(rect, parentOffset + parentScale * pivotInParent, parentScale * ownScale, parentScale);
    }

    private RectTransform? LayoutParent()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var rt = t.GameObject.GetComponent<RectTransform>();
            if (rt is not null) return rt;
            // A canvas gets its rectangle when it wakes; asked earlier (inside a template's build), give it one now.
            if (t.GameObject.GetComponent<Canvas>() is not null) return t.GameObject.AddComponent<RectTransform>();
        }
        return null;
    }

    private readonly record struct Layout(Rect Local, Vector2 Offset, Vector2 Scale, Vector2 ParentScale);
}
