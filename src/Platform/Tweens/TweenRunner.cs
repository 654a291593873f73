using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// Advances the world's tweens once per frame, after the frame ticks. What it keeps of a tween is reused once
/// the tween has ended, so the built-in tweens make no garbage once the runner has kept as many as run at once.
/// </summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<TweenSlot> _tweens = [];
    private readonly List<TweenSlot> _free = [];
    private TweenSlot[] _snapshot = [];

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
        ArgumentNullException.ThrowIfNull(begin);
        var t = Take(owner, duration);
        t.Begin = begin;
        return new Tween(t);
    }

    internal Tween Start(Transform target, TweenTarget kind, Vector3 to, float duration)
    {
        var t = Take(target.GameObject, duration);
        t.Target = kind;
        t.Transform = target;
        t.To = to;
        return new Tween(t);
    }

    internal Tween Start(Text target, float alpha, float duration)
    {
        var t = Take(target.GameObject, duration);
        t.Target = TweenTarget.TextAlpha;
        t.Text = target;
        t.To = new Vector3(alpha, 0f, 0f);
        return new Tween(t);
    }

    private TweenSlot Take(SceneObject owner, float duration)
    {
        ArgumentNullException.ThrowIfNull(owner);
        TweenSlot t;
        if (_free.Count > 0)
        {
            t = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else t = new TweenSlot();
        t.Reuse(owner, duration);
        _tweens.Add(t);
        // Appended to the owner's tweens, which stay in start order.
        if (LastOf(owner) is { } last) last.NextOfOwner = t;
        else owner.FirstTween = t;
        return t;
    }

    /// <summary>Stops every tween of the object without completing it; returns how many were running.</summary>
    public int Kill(SceneObject owner, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // A completion handler may start new tweens on the object; those come after the last one now and are not
        // killed by this call.
        var last = LastOf(owner);
        if (last is null) return 0;
        var n = 0;
        for (var t = owner.FirstTween; t is not null; t = t.NextOfOwner)
        {
            if (t.IsActive)
            {
                t.Kill(complete);
                n++;
            }
            if (t == last) break;
        }
        // The world's list lets killed tweens go at its next advance.
        return n;
    }

    public bool IsTweening(SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        for (var t = owner.FirstTween; t is not null; t = t.NextOfOwner)
            if (t.IsActive) return true;
        return false;
    }

    internal void Advance(float dt)
    {
        var n = _tweens.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new TweenSlot[Math.Max(n, _snapshot.Length * 2)];
        _tweens.CopyTo(_snapshot);
        for (var i = 0; i < n; i++)
        {
            var t = _snapshot[i];
            if (!t.Owner.IsAlive()) { t.Kill(complete: false); continue; }
            AdvanceOne(t, dt);
        }
        Array.Clear(_snapshot, 0, n);
        Release();
    }

    /// <summary>Drops ended tweens from the list, keeping the order of the rest, and keeps their slots for reuse.</summary>
    private void Release()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive)
            {
                _tweens[kept++] = t;
                continue;
            }
            Unlink(t);
            t.Release();
            _free.Add(t);
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    private static TweenSlot? LastOf(SceneObject owner)
    {
        var t = owner.FirstTween;
        while (t?.NextOfOwner is { } next) t = next;
        return t;
    }

    private static void Unlink(TweenSlot t)
    {
        var owner = t.Owner;
        if (owner.FirstTween == t)
        {
            owner.FirstTween = t.NextOfOwner;
            return;
        }
        for (var p = owner.FirstTween; p is not null; p = p.NextOfOwner)
        {
            if (p.NextOfOwner != t) continue;
            p.NextOfOwner = t.NextOfOwner;
            return;
        }
    }

    // Inline rather than World.Guard: a closure per tween per frame adds up with hundreds of moving units.
    private void AdvanceOne(TweenSlot t, float dt)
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
            t.Kill(complete: false);
        }
    }
}
