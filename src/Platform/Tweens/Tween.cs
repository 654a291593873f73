namespace Lanefall.Platform;

/// <summary>One running animation of a value towards a target. Configure it fluently right after creating it.</summary>
public sealed class Tween
{
    private readonly Func<Action<float>> _begin;
    private Action<float>? _apply;
    private Action? _onComplete;

    internal Tween(SceneObject owner, float duration, Func<Action<float>> begin)
    {
        Owner = owner;
        Duration = Math.Max(0f, duration);
        _begin = begin;
    }

    /// <summary>The object the tween belongs to; it dies with it and stops with it.</summary>
    public SceneObject Owner { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public float Elapsed { get; private set; }
    public Ease EaseKind { get; private set; } = Ease.Default;
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease)
    {
        EaseKind = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            _apply ??= _begin();
            _apply(1f);
            IsComplete = true;
            IsActive = false;
            _onComplete?.Invoke();
            return;
        }
        IsActive = false;
    }

    /// <summary>Advances; returns false once finished or killed.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay > 0f) return true;
            dt = -Delay;
            Delay = 0f;
        }
        _apply ??= _begin();
        Elapsed += dt;
        var t = Duration <= 0f ? 1f : Math.Min(1f, Elapsed / Duration);
        _apply(Easing.Evaluate(EaseKind, t));
        if (t < 1f) return true;
        IsComplete = true;
        IsActive = false;
        _onComplete?.Invoke();
        return false;
    }
}
