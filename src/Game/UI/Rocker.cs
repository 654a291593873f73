using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// An on-screen joystick: a background with a handle that follows the finger within the background's
/// radius. The finger's offset from the background's centre, in radii, is the input: each component in
/// -1..1, optionally on one axis only, zero inside the dead zone, and each axis optionally snapped to -1, 0 or 1.
/// </summary>
public class Rocker : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    protected float handleRange = 1f;
    protected float deadZone;
    protected AxisOptions axisOption = AxisOptions.Both;
    protected bool snapX;
    protected bool snapY;

    /// <summary>The joystick's background; set on the scene object.</summary>
    public RectTransform? background;

    /// <summary>The moving handle, a child of the background; set on the scene object.</summary>
    public RectTransform? handle;

    protected RectTransform? baseRect;
    protected Canvas? canvas;
    protected Camera? cam;
    protected Vector2 input = Vector2.Zero;

    public float Horizontal => snapX ? SnapFloat(input.X, AxisOptions.Horizontal) : input.X;
    public float Vertical => snapY ? SnapFloat(input.Y, AxisOptions.Vertical) : input.Y;
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>How far the handle may travel, as a fraction of the background's radius.</summary>
    public float HandleRange
    {
        get => handleRange;
        set => handleRange = MathF.Abs(value);
    }

    /// <summary>Input length at or below which the input is zero.</summary>
    public float DeadZone
    {
        get => deadZone;
        set => deadZone = MathF.Abs(value);
    }

    public AxisOptions AxisOptions
    {
        get => axisOption;
        set => axisOption = value;
    }

    public bool SnapX
    {
        get => snapX;
        set => snapX = value;
    }

    public bool SnapY
    {
        get => snapY;
        set => snapY = value;
    }

    protected override void Start()
    {
        HandleRange = handleRange;
        DeadZone = deadZone;
        baseRect = GetComponent<RectTransform>();
        canvas = GetComponentInParent<Canvas>();
        if (background is null || handle is null)
        {
            Debug.Log("Rocker: background or handle is not set; the joystick stays at rest");
            return;
        }
        var centre = new Vector2(0.5f, 0.5f);
        background.Pivot = centre;
        handle.AnchorMin = centre;
        handle.AnchorMax = centre;
        handle.Pivot = centre;
        handle.AnchoredPosition = Vector2.Zero;
    }

    public virtual void OnPointerDown(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (background is null || handle is null) return;
        cam = canvas is { RenderMode: CanvasRenderMode.ScreenSpaceCamera } ? canvas.WorldCamera : null;

        var position = background.ScreenPosition;
        var radius = background.Size / 2f;
        var scale = canvas?.ScaleFactor ?? 1f;
        input = (eventData.Position - position) / (radius * scale);
        FormatInput();
        var magnitude = PortableMath.Length(input);
        HandleInput(magnitude, magnitude > 1e-5f ? input / magnitude : Vector2.Zero, radius, cam);
        handle.AnchoredPosition = input * radius * handleRange;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        input = Vector2.Zero;
        if (handle is not null) handle.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Zero inside the dead zone, kept up to the rim, held on the unit circle beyond it.</summary>
    protected virtual void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera? cam)
    {
        _ = radius;
        _ = cam;
        if (magnitude <= deadZone) input = Vector2.Zero;
        else if (magnitude > 1f) input = normalised;
    }

    protected void FormatInput()
    {
        if (axisOption == AxisOptions.Horizontal) input = input with { Y = 0f };
        else if (axisOption == AxisOptions.Vertical) input = input with { X = 0f };
    }

    /// <summary>
    /// Snaps one axis to -1, 0 or 1. With both axes active, an axis reads 0 while the push is within 22.5
    /// degrees of the other axis; the limits themselves snap to the sign.
    /// </summary>
    protected float SnapFloat(float value, AxisOptions snapAxis)
    {
        if (value == 0f) return 0f;
        var sign = value > 0f ? 1f : -1f;
        if (axisOption != AxisOptions.Both) return sign;
        var angle = AngleFromUp(input);
        if (snapAxis == AxisOptions.Horizontal) return angle < 22.5f || angle > 157.5f ? 0f : sign;
        if (snapAxis == AxisOptions.Vertical) return angle > 67.5f && angle < 112.5f ? 0f : sign;
        return value;
    }

    /// <summary>A screen point as an anchored position for a child of this rectangle; (0, 0) when there is no rectangle.</summary>
    protected Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition)
    {
        if (baseRect is null || background is null) return Vector2.Zero;
        var local = baseRect.ScreenToLocalPoint(screenPosition);
        var size = baseRect.Size;
        return local - background.AnchorMax * size + baseRect.Pivot * size;
    }

    private static float AngleFromUp(Vector2 v)
    {
        var len = PortableMath.Length(v);
        if (len < 1e-15f) return 0f;
        var cos = Math.Clamp(v.Y / len, -1f, 1f);
        return PortableMath.Acos(cos) * MathUtil.Rad2Deg;
    }
}
