using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// Frames the board for the window's shape. A portrait window sees the board from high behind the human's
/// wait area; the wider the window, the lower and further back the camera stands, so that the board grows
/// into the window's height instead of shrinking to a strip between wide verges. In a window narrower than
/// the portrait the camera was framed for, the vertical view widens so that the horizontal view stays.
/// </summary>
/// <remarks>
/// It follows the screen's resize event rather than a frame tick, and is created with the scene, before any
/// wall: so it has turned the camera before the walls place their bars for the new window size.
/// </remarks>
public sealed class CameraFraming : ScreenFitting
{
    /// <summary>Vertical view in degrees at <see cref="FramedAspect"/> and in narrower windows.</summary>
    public float FieldOfView = 52f;

    /// <summary>Width over height of the window the board was framed for.</summary>
    public float FramedAspect = 540f / 960f;

    /// <summary>Width over height from which on the camera stands at its wide place.</summary>
    public float WideAspect = 1.6f;

    /// <summary>Vertical view in degrees in a window of <see cref="WideAspect"/> or wider.</summary>
    public float WideFieldOfView = 48f;

    public Vector3 Position = BoardLayout.CameraPosition;
    public Vector3 Look = BoardLayout.LookPoint;
    public Vector3 WidePosition = BoardLayout.WideCameraPosition;
    public Vector3 WideLook = BoardLayout.WideLookPoint;

    /// <summary>The point the camera keeps turning to; moved with the camera.</summary>
    public Transform? LookPoint;

    /// <summary>The widest vertical view: past it a very narrow window crops the board's sides rather than fish-eye it.</summary>
    public const float MaxFieldOfView = 100f;

    /// <summary>The vertical view that keeps the horizontal view of <paramref name="framedAspect"/> at <paramref name="aspect"/>.</summary>
    public static float FieldOfViewFor(float fieldOfView, float framedAspect, float aspect)
    {
        if (aspect >= framedAspect || aspect <= 0f) return fieldOfView;
        var halfWidth = PortableMath.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad) * framedAspect;
        return MathF.Min(MaxFieldOfView, 2f * PortableMath.Atan(halfWidth / aspect) * MathUtil.Rad2Deg);
    }

    /// <summary>How far a window of <paramref name="aspect"/> is from the portrait framing (0) to the wide one (1).</summary>
    public float Wideness(float aspect) =>
        WideAspect <= FramedAspect ? 0f : Math.Clamp((aspect - FramedAspect) / (WideAspect - FramedAspect), 0f, 1f);

    public override void Apply()
    {
        if (IsDestroyed) return;
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        var k = Wideness(camera.Aspect);
        var look = PortableMath.Lerp(Look, WideLook, k);
        Transform.Position = PortableMath.Lerp(Position, WidePosition, k);
        Transform.LookAt(look);
        if (LookPoint.IsAlive()) LookPoint.Position = look;
        camera.FieldOfView = k > 0f ? FieldOfView + (WideFieldOfView - FieldOfView) * k : FieldOfViewFor(FieldOfView, FramedAspect, camera.Aspect);
    }
}
