using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Desktop.Rendering;

/// <summary>
/// A small soldier built from primitives, in the body's colour, animated by its pose over time. The figure
/// stands on its object's origin, faces the object's forward axis and is <see cref="CharacterBody.Height"/> tall.
/// </summary>
internal static class CharacterFigure
{
    private static readonly Color Skin = new(0.96f, 0.80f, 0.66f);
    private static readonly Color Metal = new(0.18f, 0.18f, 0.2f);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.3f);

    private static readonly Color PColorBlack = Color.Black;

    private const float HipY = 0.44f;
    private const float ShoulderY = 0.74f;

    /// <summary>Sideways build against height: broader than life, since the board is mostly seen from above.</summary>
    private const float Stocky = 1.3f;

    /// <summary>Primitives one figure adds.</summary>
    public const int Instances = 9;

    // Each part's size and offset from its joint, then the joint's place on the body; the products of fixed
    // parts are made once (the same products the per-frame expression would make).
    private static readonly Vector3 Hang = new(0f, -0.5f, 0f);
    private static readonly Matrix4x4 ShadowPart = Matrix4x4.CreateScale(0.5f, 0.02f, 0.5f) * Matrix4x4.CreateTranslation(0f, 0.01f, 0f);
    private static readonly Matrix4x4 LegPart = Part(new(0.13f, HipY, 0.15f), Hang * HipY);
    private static readonly Matrix4x4 ArmPart = Part(new(0.1f, 0.3f, 0.11f), new(0f, -0.15f, 0f));
    private static readonly Matrix4x4 SwordPart = Part(new(0.06f, 0.34f, 0.08f), new(0f, -0.36f, 0.06f));
    private static readonly Matrix4x4 Torso = Still(new(0.36f, 0.33f, 0.2f), new(0f, HipY, 0f), new(0f, 0.165f, 0f));
    private static readonly Matrix4x4 Head = Still(new(0.2f, 0.2f, 0.2f), new(0f, ShoulderY, 0f), new(0f, 0.13f, 0f));
    private static readonly Matrix4x4 Helmet = Still(new(0.24f, 0.08f, 0.25f), new(0f, ShoulderY, 0f), new(0f, 0.22f, 0.005f));
    private static readonly Matrix4x4 LeftHip = Matrix4x4.CreateTranslation(-0.085f, HipY, 0f);
    private static readonly Matrix4x4 RightHip = Matrix4x4.CreateTranslation(0.085f, HipY, 0f);
    private static readonly Matrix4x4 LeftShoulder = Matrix4x4.CreateTranslation(-0.235f, ShoulderY, 0f);
    private static readonly Matrix4x4 RightShoulder = Matrix4x4.CreateTranslation(0.235f, ShoulderY, 0f);

    private static Matrix4x4 Part(Vector3 size, Vector3 offset) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset);

    private static Matrix4x4 Still(Vector3 size, Vector3 pivot, Vector3 offset) =>
        Part(size, offset) * Matrix4x4.CreateFromQuaternion(Quaternion.Identity) * Matrix4x4.CreateTranslation(pivot);

    /// <summary>The uniform's colour for a body colour: the same hue, darker, opaque as the body.</summary>
    public static Color Uniform(Color body) => new(body.R * 0.6f, body.G * 0.6f, body.B * 0.6f, body.A);

    public static void Add(InstanceBatches batches, CharacterBody body, float time)
    {
        var animator = body.Animator;
        var pose = body.PoseFrom(animator);
        var sinceChange = animator?.TimeInState ?? time;
        // The uniform is a deeper shade of the body's colour: a soldier usually stands on a tile of that very
        // colour, and from the camera's height a same-coloured figure vanishes into it.
        var color = Uniform(body.Color);
        var emission = body.Material.Emission;
        var dark = body.Color * 0.4f;

        var t = body.Transform;
        var root = Matrix4x4.CreateScale(body.Height * Stocky, body.Height, body.Height * Stocky) *
                   SceneRenderer.Compose(t.LossyScale, t.Rotation, t.Position);
        var p = Limbs(pose, time, sinceChange);
        var figure = p.Root * root;

        // A soft shadow on the ground under the feet sets the figure off from whatever it stands on.
        batches.Add(PrimitiveShape.Sphere, ShadowPart * root, Shadow, PColorBlack, lit: false);

        batches.Add(PrimitiveShape.Cube, Turned(LegPart, p.LeftLeg, LeftHip, figure), dark, emission);
        batches.Add(PrimitiveShape.Cube, Turned(LegPart, p.RightLeg, RightHip, figure), dark, emission);
        batches.Add(PrimitiveShape.Cube, Torso * figure, color, emission);
        batches.Add(PrimitiveShape.Cube, Turned(ArmPart, p.LeftArm, LeftShoulder, figure), color, emission);
        batches.Add(PrimitiveShape.Cube, Turned(ArmPart, p.RightArm, RightShoulder, figure), color, emission);
        batches.Add(PrimitiveShape.Cube, Turned(SwordPart, p.RightArm, RightShoulder, figure), Metal, emission);
        batches.Add(PrimitiveShape.Sphere, Head * figure, Skin, emission);
        batches.Add(PrimitiveShape.Cube, Helmet * figure, dark, emission);
    }

    private static Matrix4x4 Turned(in Matrix4x4 part, Quaternion turn, in Matrix4x4 joint, in Matrix4x4 figure) =>
        part * Matrix4x4.CreateFromQuaternion(turn) * joint * figure;

    private readonly record struct LimbPose(Matrix4x4 Root, Quaternion LeftLeg, Quaternion RightLeg, Quaternion LeftArm, Quaternion RightArm);

    private static Quaternion Pitch(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
    private static Quaternion Roll(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);

    // Negative pitch swings a hanging limb forward (towards +z).
    private static LimbPose Limbs(CharacterPose pose, float t, float sinceChange)
    {
        switch (pose)
        {
            case CharacterPose.Walk:
                {
                    var swing = MathF.Sin(t * 9f);
                    var bob = 0.025f * MathF.Abs(MathF.Cos(t * 9f));
                    return new(Matrix4x4.CreateTranslation(0f, bob, 0f),
                        Pitch(0.5f * swing), Pitch(-0.5f * swing), Pitch(-0.45f * swing), Pitch(0.45f * swing));
                }
            case CharacterPose.Shoot:
                {
                    // A kick every half second that settles quickly.
                    var phase = t * 2f - MathF.Floor(t * 2f);
                    var kick = 0.18f * MathF.Exp(-phase * 12f);
                    var aim = -MathF.PI / 2f + kick;
                    return new(Matrix4x4.CreateTranslation(0f, 0f, -0.03f * kick / 0.18f),
                        Pitch(-0.25f), Pitch(0.2f),
                        Pitch(aim + 0.2f) * Roll(0.35f), Pitch(aim));
                }
            case CharacterPose.Dance:
                {
                    var bounce = 0.05f * MathF.Abs(MathF.Sin(t * 5f));
                    var wave = 0.35f * MathF.Sin(t * 6f);
                    var twist = Matrix4x4.CreateRotationY(0.45f * MathF.Sin(t * 2.5f));
                    return new(twist * Matrix4x4.CreateTranslation(0f, bounce, 0f),
                        Roll(-0.12f + 0.1f * MathF.Sin(t * 5f)), Roll(0.12f + 0.1f * MathF.Sin(t * 5f)),
                        Roll(-2.5f + wave), Roll(2.5f - wave));
                }
            case CharacterPose.Fall:
                {
                    // Topples backwards over its heels, then lies still.
                    var k = Math.Clamp(sinceChange / 0.45f, 0f, 1f);
                    var eased = 1f - (1f - k) * (1f - k);
                    var fall = Matrix4x4.CreateRotationX(-MathF.PI / 2f * eased);
                    return new(fall, Pitch(0.2f * eased), Pitch(-0.1f * eased), Roll(-1.2f * eased), Roll(1.2f * eased));
                }
            default:
                {
                    var breathe = 0.006f * MathF.Sin(t * 2f);
                    return new(Matrix4x4.CreateTranslation(0f, breathe, 0f),
                        Quaternion.Identity, Quaternion.Identity, Roll(-0.08f), Roll(0.08f));
                }
        }
    }
}
