using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// A perspective camera looking along its object's forward axis. The world is left-handed (x right, y up,
/// z forward as seen from behind); screen positions are pixels from the bottom-left, y upwards. The renderer
/// draws with <see cref="ViewMatrix"/> and <see cref="ProjectionMatrix"/>; picking and placing use the same
/// parameters in scalar form, so they agree with the picture.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.52f, 0.72f, 0.9f);

    public static Camera? Main => World.Ambient.MainCamera;

    public float Aspect => (float)World.Screen.Width / Math.Max(1, World.Screen.Height);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + t.Forward, t.Up);
        }
    }

    /// <summary>Left-handed perspective with depth in [0, 1].</summary>
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathUtil.Deg2Rad, Aspect, NearClipPlane, FarClipPlane);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Pixel position (y up) and, in z, the distance in front of the camera.</summary>
    /// <remarks>
    /// Game code places and hits with it, so it is worked out from the camera's axes in plain scalar steps
    /// (<see cref="PortableMath"/>), the same on every processor; it agrees with what the matrices draw.
    /// </remarks>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        if (PortableMath.SystemForms) return WorldToScreenPointByMatrix(world);
        var t = Transform;
        var rotation = t.Rotation;
        var d = world - t.Position;
        var x = PortableMath.Dot(d, PortableMath.Rotate(Vector3.UnitX, rotation));
        var y = PortableMath.Dot(d, PortableMath.Rotate(Vector3.UnitY, rotation));
        var depth = PortableMath.Dot(d, PortableMath.Rotate(Vector3.UnitZ, rotation));
        var w = MathF.Abs(depth) < 1e-12f ? 1e-12f : depth;
        var tanHalf = TanHalfFieldOfView;
        var ndcX = x / (w * (tanHalf * Aspect));
        var ndcY = y / (w * tanHalf);
        var s = World.Screen;
        return new Vector3((ndcX + 1f) * 0.5f * s.Width, (ndcY + 1f) * 0.5f * s.Height, depth);
    }

    /// <summary>The ray from the near plane through a pixel (y up).</summary>
    /// <remarks>
    /// Built from the camera's position, axes, field of view and aspect rather than by inverting the
    /// view-projection matrix: the inverse's rounding depends on the processor's vector instructions, and
    /// the human player picks and drags with this ray.
    /// </remarks>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var s = World.Screen;
        var ndcX = screen.X / s.Width * 2f - 1f;
        var ndcY = screen.Y / s.Height * 2f - 1f;
        if (PortableMath.SystemForms) return ScreenPointToRayByMatrix(ndcX, ndcY);
        var tanHalf = TanHalfFieldOfView;
        var vx = ndcX * (tanHalf * Aspect);
        var vy = ndcY * tanHalf;
        var t = Transform;
        var rotation = t.Rotation;
        var right = PortableMath.Rotate(Vector3.UnitX, rotation);
        var up = PortableMath.Rotate(Vector3.UnitY, rotation);
        var forward = PortableMath.Rotate(Vector3.UnitZ, rotation);
        // One unit along the view axis: the near plane lies at NearClipPlane times this from the eye.
        var dir = new Vector3(
            right.X * vx + up.X * vy + forward.X,
            right.Y * vx + up.Y * vy + forward.Y,
            right.Z * vx + up.Z * vy + forward.Z);
        return new Ray(t.Position + dir * NearClipPlane, PortableMath.Normalize(dir));
    }

    // The matrix forms of builds before recording format 3, for replaying their recordings.
    private Vector3 WorldToScreenPointByMatrix(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var s = World.Screen;
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3((clip.X / w + 1f) * 0.5f * s.Width, (clip.Y / w + 1f) * 0.5f * s.Height, depth);
    }

    private Ray ScreenPointToRayByMatrix(float ndcX, float ndcY)
    {
        Matrix4x4.Invert(ViewProjectionMatrix, out var inv);
        var near = Vector4.Transform(new Vector4(ndcX, ndcY, 0f, 1f), inv);
        var far = Vector4.Transform(new Vector4(ndcX, ndcY, 1f, 1f), inv);
        var n = new Vector3(near.X, near.Y, near.Z) / near.W;
        var f = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(n, Vector3.Normalize(f - n));
    }

    private float TanHalfFieldOfView => PortableMath.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);

    protected internal override void Awake() => World.Cameras.Add(this);

    protected internal override void OnDestroy() => World.Cameras.Remove(this);
}
