using System.Collections;

namespace Lanefall.Platform;

/// <summary>
/// Runs timed routines: C# iterators yielding null (one frame), <see cref="WaitForSeconds"/>, a nested
/// iterator (run inline) or a started <see cref="Coroutine"/> (waited for until it ends). They resume after
/// the frame ticks, and stop when their object is deactivated or destroyed.
/// </summary>
public sealed class RoutineRunner
{
    // Floating sums of frame deltas land a hair short of round waits; this keeps a 0.5 s wait at 30 frames of 1/60.
    private const double Epsilon = 1e-5;

    private readonly World _world;
    private readonly List<Coroutine> _running = [];
    private Coroutine[] _snapshot = [];

    internal RoutineRunner(World world) => _world = world;

    /// <summary>Routines running.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var co in _running)
                if (co.IsRunning) n++;
            return n;
        }
    }

    internal Coroutine Start(Component owner, IEnumerator routine, string? name)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine, name);
        if (!owner.IsAlive() || !owner.GameObject.ActiveInHierarchy)
        {
            // Like common engines: a routine cannot start on an inactive object.
            co.IsRunning = false;
            return co;
        }
        _running.Add(co);
        var own = owner.Routines ??= [];
        own.RemoveAll(static c => !c.IsRunning);
        own.Add(co);
        Step(co);
        return co;
    }

    internal void Stop(Component owner, string name)
    {
        if (owner.Routines is not { } own) return;
        foreach (var co in own)
            if (co.Name == name) co.IsRunning = false;
        own.RemoveAll(static c => !c.IsRunning);
    }

    internal void Stop(Coroutine? co)
    {
        if (co is null) return;
        co.IsRunning = false;
        co.Owner.Routines?.Remove(co);
    }

    internal void StopAll(Component owner)
    {
        // Stopped routines leave the runner's list at its next advance.
        if (owner.Routines is not { Count: > 0 } own) return;
        foreach (var co in own) co.IsRunning = false;
        own.Clear();
    }

    internal void Advance()
    {
        var n = _running.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new Coroutine[Math.Max(n, _snapshot.Length * 2)];
        _running.CopyTo(_snapshot);
        var now = _world.PreciseTime;
        var frame = _world.Time.FrameCount;
        for (var i = 0; i < n; i++)
        {
            var co = _snapshot[i];
            if (!co.IsRunning) continue;
            if (!co.Owner.IsAlive() || !co.Owner.GameObject.ActiveInHierarchy)
            {
                co.IsRunning = false;
                continue;
            }
            if (frame < co.ResumeFrame || now + Epsilon < co.ResumeAt) continue;
            if (co.WaitingFor is { IsRunning: true }) continue;
            co.WaitingFor = null;
            Step(co);
        }
        Array.Clear(_snapshot, 0, n);
        _running.RemoveAll(static c => !c.IsRunning);
    }

    private void Step(Coroutine co)
    {
        while (co.IsRunning)
        {
            var top = co.Top!;
            bool moved;
            if (_world.ThrowOnException)
            {
                moved = top.MoveNext();
            }
            else
            {
                try { moved = top.MoveNext(); }
                catch (Exception e)
                {
                    _world.LogException(e);
                    co.IsRunning = false;
                    return;
                }
            }
            if (!moved)
            {
                if (!co.Pop()) { co.IsRunning = false; return; }
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    co.Push(nested);
                    continue;
                case Coroutine other when other == co:
                    // It would never resume; end it rather than leak it.
                    _world.Log.Write("A routine cannot wait for itself; stopped.");
                    co.IsRunning = false;
                    return;
                case Coroutine other:
                    if (!other.IsRunning) continue;
                    co.WaitingFor = other;
                    co.ResumeAt = 0;
                    co.ResumeFrame = _world.Time.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.ResumeAt = _world.PreciseTime + w.Seconds;
                    co.ResumeFrame = _world.Time.FrameCount + 1;
                    return;
                default:
                    co.ResumeAt = 0;
                    co.ResumeFrame = _world.Time.FrameCount + 1;
                    return;
            }
        }
    }
}
