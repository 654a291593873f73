using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// What the runner keeps of one tween. Reused for later tweens once this one has ended and left the runner's
/// list; <see cref="Generation"/> tells the handles of earlier ones apart.
/// </summary>
internal sealed class TweenSlot
{
    public int Generation;
    public SceneObject Owner = null!;
    public float Duration;
    public float Delay;
    public float Elapsed;
    public Ease EaseKind;
    public bool IsActive;
    public bool IsComplete;
    public Action? OnComplete;

    public TweenTarget Target;
    public Transform? Transform;
    public Text? Text;
    // Vector targets use all three; one-axis and opacity targets use X.
    public Vector3 From;
    public Vector3 To;
    private bool _begun;

    public Func<Action<float>>? Begin;
    private Action<float>? _apply;

    // The owner's tweens in start order, linked through their slots (an object runs a few at most).
    public TweenSlot? NextOfOwner;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value.</summary>
    public void Kill(bool complete)
    {
        if (!IsActive) return;
        if (complete)
        {
            Apply(1f);
            IsComplete = true;
            IsActive = false;
            OnComplete?.Invoke();
            return;
        }
        IsActive = false;
    }

    /// <summary>Advances; returns false once finished or killed.</summary>
    public bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay > 0f) return true;
            dt = -Delay;
            Delay = 0f;
        }
        Elapsed += dt;
        var t = Duration <= 0f ? 1f : Math.Min(1f, Elapsed / Duration);
        Apply(Easing.Evaluate(EaseKind, t));
        if (t < 1f) return true;
        IsComplete = true;
        IsActive = false;
        OnComplete?.Invoke();
        return false;
    }

    // The start value is read when the tween starts moving (after its delay), not when it is made.
    private void BeginOnce()
    {
        if (_begun) return;
        _begun = true;
        var t = Transform;
        switch (Target)
        {
            case TweenTarget.Custom: _apply = Begin!(); break;
            case TweenTarget.Position: From = t!.Position; break;
            case TweenTarget.LocalPosition: From = t!.LocalPosition; break;
            case TweenTarget.PositionX: From.X = t!.Position.X; break;
            case TweenTarget.PositionY: From.X = t!.Position.Y; break;
            case TweenTarget.PositionZ: From.X = t!.Position.Z; break;
            case TweenTarget.LocalPositionY: From.X = t!.LocalPosition.Y; break;
            case TweenTarget.LocalScale: From = t!.LocalScale; break;
            case TweenTarget.TextAlpha: From.X = Text!.Color.A; break;
        }
    }

    // At full progress the target is set as given: a + (b - a) * 1 can miss b by a rounding step, and callers
    // compare end positions exactly.
    private void Apply(float k)
    {
        BeginOnce();
        var t = Transform;
        switch (Target)
        {
            case TweenTarget.Custom: _apply!(k); break;
            case TweenTarget.Position: t!.Position = Lerp(k); break;
            case TweenTarget.LocalPosition: t!.LocalPosition = Lerp(k); break;
            case TweenTarget.PositionX: t!.Position = t.Position with { X = LerpX(k) }; break;
            case TweenTarget.PositionY: t!.Position = t.Position with { Y = LerpX(k) }; break;
            case TweenTarget.PositionZ: t!.Position = t.Position with { Z = LerpX(k) }; break;
            case TweenTarget.LocalPositionY: t!.LocalPosition = t.LocalPosition with { Y = LerpX(k) }; break;
            case TweenTarget.LocalScale: t!.LocalScale = Lerp(k); break;
            case TweenTarget.TextAlpha: Text!.Color = Text.Color with { A = LerpX(k) }; break;
        }
    }

    private Vector3 Lerp(float k) => k == 1f ? To : From + (To - From) * k;

    private float LerpX(float k) => k == 1f ? To.X : From.X + (To.X - From.X) * k;

    /// <summary>Lets go of what the ended tween referred to; whether it completed stays readable until the slot is reused.</summary>
    public void Release()
    {
        Owner = null!;
        OnComplete = null;
        Target = TweenTarget.Custom;
        Transform = null;
        Text = null;
        From = To = default;
        _begun = false;
        Begin = null;
        _apply = null;
        NextOfOwner = null;
    }

    /// <summary>Makes the slot a new tween's; the handles of earlier ones read as ended from now on.</summary>
    public void Reuse(SceneObject owner, float duration)
    {
        Generation++;
        Owner = owner;
        Duration = Math.Max(0f, duration);
        Delay = Elapsed = 0f;
        EaseKind = Ease.Default;
        IsActive = true;
        IsComplete = false;
    }
}
