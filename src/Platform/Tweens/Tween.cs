namespace Lanefall.Platform;

/// <summary>
/// A running animation of a value towards a target; configure it fluently right after starting it. A value: the
/// runner reuses what it keeps of a tween once the tween has ended, and a handle to an ended tween stays ended
/// (it changes nothing; whether it completed reads true only until its record goes to a later tween).
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenSlot? _slot;
    private readonly int _generation;

    internal Tween(TweenSlot slot)
    {
        _slot = slot;
        _generation = slot.Generation;
    }

    private TweenSlot? Live => _slot is { } s && s.Generation == _generation ? s : null;

    public bool IsActive => Live is { IsActive: true };

    public bool IsComplete => Live is { IsComplete: true };

    public Tween SetEase(Ease ease)
    {
        if (Live is { IsActive: true } s) s.EaseKind = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Live is { IsActive: true } s) s.Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween OnComplete(Action action)
    {
        if (Live is { IsActive: true } s) s.OnComplete += action;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    public bool Equals(Tween other) => _slot == other._slot && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_slot, _generation);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}
