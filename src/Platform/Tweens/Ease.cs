/*
 * Turns linear progress into eased progress, which TweenSlot.Advance applies to the animated
 * value. Evaluate clamps its input, then PortableMath.SystemForms picks between plain products and
 * formulas built on MathF.Pow. The second set spells out only the curves it computes differently
 * and hands the rest back to the products.
 */
namespace Lanefall.Platform;

public enum Ease
{
    /// <summary>The facility's default: out-quadratic.</summary>
    Default,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    OutBack,
}

public static class Easing
{
    /// <summary>Maps linear progress t in [0, 1] through the ease.</summary>
    /// <remarks>Products, not the system's power function: eases move pieces whose contacts decide fights, so they must round alike everywhere.</remarks>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return PortableMath.SystemForms ? SystemForm(ease, t) : Products(ease, t);
    }

    /// <summary>
    /// Each curve must give exactly 1 at t = 1: TweenSlot sets the target as given only when the
    /// eased value equals 1f.
    /// </summary>
    private static float Products(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.Default:
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                {
                    // u is 2(1 - t), so the halves meet at 0.5; t = 0.75 gives u = 0.5 and 0.875.
                    var u = -2f * t + 2f;
                    return t < 0.5f ? 2f * t * t : 1f - u * u / 2f;
                }
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
                {
                    var u = 1f - t;
                    return 1f - u * u * u;
                }
            case Ease.InOutCubic:
                {
                    var u = -2f * t + 2f;
                    return t < 0.5f ? 4f * t * t * t : 1f - u * u * u / 2f;
                }
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart:
                {
                    var u = 1f - t;
                    return 1f - u * u * u * u;
                }
            case Ease.OutBack:
                {
                    // Overshoots before settling: t = 0.5 gives about 1.088, so results can exceed
                    // 1 although t is clamped.
                    const float c1 = 1.70158f, c3 = c1 + 1f;
                    var u = t - 1f;
                    return 1f + c3 * (u * u * u) + c1 * (u * u);
                }
            // An undefined enum value moves linearly instead of throwing.
            default: return t;
        }
    }

    // The forms builds before recording format 3 used, for replaying their recordings (see PortableMath.SystemForms).
    private static float SystemForm(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.OutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
            // Default and OutQuad also land here, so both modes share their arithmetic; changing
            // those products alters replays of old recordings too.
            default: return Products(ease, t);
        }
    }
}
