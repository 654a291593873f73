using System.Numerics;

namespace Lanefall.Platform;

/// <summary>Advances the world's tweens once per frame, after the frame ticks.</summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tween> _tweens = [];
    private Tween[] _snapshot = [];

    internal TweenRunner(World world) => _world = world;

    /// <summary>Tweens running (killed ones leave at once, finished ones at the end of their frame).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>
    /// A tween of any value: <paramref name="begin"/> runs when the tween starts (after its delay) and returns
    /// the setter that receives eased progress in [0, 1].
    /// </summary>
    public Tween Start(SceneObject owner, float duration, Func<Action<float>> begin)
    {
        var t = new Tween(owner, duration, begin);
        _tweens.Add(t);
        var own = owner.Tweens ??= [];
        // Finished ones are dropped here, so the object's list stays as short as what it runs.
        own.RemoveAll(static x => !x.IsActive);
        own.Add(t);
        return t;
    }

    /// <summary>Stops every tween of the object without completing it; returns how many were running.</summary>
    public int Kill(SceneObject owner, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var own = owner.Tweens;
        if (own is null || own.Count == 0) return 0;
        // A completion handler may start new tweens on the object; those are not killed by this call.
        var count = own.Count;
        var n = 0;
        for (var i = 0; i < count && i < own.Count; i++)
        {
            var t = own[i];
            if (!t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        own.RemoveAll(static x => !x.IsActive);
        // The world's list lets killed tweens go at its next advance.
        return n;
    }

    public bool IsTweening(SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (owner.Tweens is not { } own) return false;
        foreach (var t in own)
            if (t.IsActive) return true;
        return false;
    }

    internal void Advance(float dt)
    {
        var n = _tweens.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new Tween[Math.Max(n, _snapshot.Length * 2)];
        _tweens.CopyTo(_snapshot);
        for (var i = 0; i < n; i++)
        {
            var t = _snapshot[i];
            if (!t.Owner.IsAlive()) { t.Kill(); continue; }
            AdvanceOne(t, dt);
        }
        Array.Clear(_snapshot, 0, n);
        _tweens.RemoveAll(t => !t.IsActive);
    }

    // Inline rather than World.Guard: a closure per tween per frame adds up with hundreds of moving units.
    private void AdvanceOne(Tween t, float dt)
    {
        if (_world.ThrowOnException)
        {
            t.Advance(dt);
            return;
        }
        try { t.Advance(dt); }
        catch (Exception e)
        {
            _world.LogException(e);
            t.Kill();
        }
    }

    // At full progress the target is set as given: a + (b - a) * 1 can miss b by a rounding step, and callers
    // compare end positions exactly.
    internal static Func<Action<float>> Lerp(Func<Vector3> get, Action<Vector3> set, Vector3 to) => () =>
    {
        var from = get();
        return k => set(k == 1f ? to : from + (to - from) * k);
    };

    internal static Func<Action<float>> Lerp(Func<float> get, Action<float> set, float to) => () =>
    {
        var from = get();
        return k => set(k == 1f ? to : from + (to - from) * k);
    };
}
