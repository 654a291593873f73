using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// A perspective camera looking along its object's forward axis. The world is left-handed (x right, y up,
/// z forward as seen from behind); screen positions are pixels from the bottom-left, y upwards. The renderer
/// draws with exactly <see cref="ViewMatrix"/> and <see cref="ProjectionMatrix"/>, so picking and drawing agree.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.52f, 0.72f, 0.9f);

    public static Camera? Main => World.Current.MainCamera;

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
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        var s = World.Screen;
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3((ndc.X + 1f) * 0.5f * s.Width, (ndc.Y + 1f) * 0.5f * s.Height, depth);
    }

    /// <summary>The ray from the near plane through a pixel (y up).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var s = World.Screen;
        var ndcX = screen.X / s.Width * 2f - 1f;
        var ndcY = screen.Y / s.Height * 2f - 1f;
        Matrix4x4.Invert(ViewProjectionMatrix, out var inv);
        var near = Unproject(new Vector4(ndcX, ndcY, 0f, 1f), inv);
        var far = Unproject(new Vector4(ndcX, ndcY, 1f, 1f), inv);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inv)
    {
        var v = Vector4.Transform(ndc, inv);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    protected internal override void Awake() => World.Cameras.Add(this);

    protected internal override void OnDestroy() => World.Cameras.Remove(this);
}
