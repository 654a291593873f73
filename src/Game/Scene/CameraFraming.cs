using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// Keeps the board's width in view: in a window narrower than the portrait the camera was framed for, the
/// vertical view widens so that the horizontal view stays what it was framed at.
/// </summary>
/// <remarks>
/// It follows the screen's resize event rather than a frame tick, and is created with the scene, before any
/// wall: so it has turned the camera before the walls place their bars for the new window size.
/// </remarks>
public sealed class CameraFraming : ScreenFitting
{
    /// <summary>Vertical view in degrees at <see cref="FramedAspect"/> and in wider windows.</summary>
    public float FieldOfView = 52f;

    /// <summary>Width over height of the window the board was framed for.</summary>
    public float FramedAspect = 540f / 960f;

    /// <summary>The widest vertical view: past it a very narrow window crops the board's sides rather than fish-eye it.</summary>
    public const float MaxFieldOfView = 100f;

    /// <summary>The vertical view that keeps the horizontal view of <paramref name="framedAspect"/> at <paramref name="aspect"/>.</summary>
    public static float FieldOfViewFor(float fieldOfView, float framedAspect, float aspect)
    {
        if (aspect >= framedAspect || aspect <= 0f) return fieldOfView;
        var halfWidth = PortableMath.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad) * framedAspect;
        return MathF.Min(MaxFieldOfView, 2f * PortableMath.Atan(halfWidth / aspect) * MathUtil.Rad2Deg);
    }

    public override void Apply()
    {
        if (IsDestroyed) return;
        var camera = GetComponent<Camera>();
        if (camera is not null) camera.FieldOfView = FieldOfViewFor(FieldOfView, FramedAspect, camera.Aspect);
    }
}
