using System.Collections;

namespace Lanefall.Platform;

/// <summary>
/// Runs timed routines: C# iterators yielding null (one frame), <see cref="WaitForSeconds"/>, a nested
/// iterator (run inline) or a started <see cref="Coroutine"/> (waited for until it ends), and routines of
/// numbered steps (<see cref="RoutineSteps{T}"/>). They resume after the frame ticks, and stop when their object
/// is deactivated or destroyed. What it keeps of a routine is reused once the routine has ended, so starting
/// routines makes no garbage once the runner has kept as many as run at once.
/// </summary>
public sealed class RoutineRunner
{
    // Floating sums of frame deltas land a hair short of round waits; this keeps a 0.5 s wait at 30 frames of 1/60.
    private const double Epsilon = 1e-5;

    private readonly World _world;
    private readonly List<RoutineSlot> _running = [];
    private readonly List<RoutineSlot> _free = [];
    private RoutineSlot[] _snapshot = [];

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
        if (!CanStart(owner)) return default;
        var co = Take(owner, name);
        co.Top = routine;
        Step(co);
        return new Coroutine(co);
    }

    internal Coroutine Start<T>(T owner, RoutineSteps<T> steps, string? name) where T : Component
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (!CanStart(owner)) return default;
        var co = Take(owner, name);
        co.Steps = steps;
        co.Caller = StepCaller<T>.Call;
        Step(co);
        return new Coroutine(co);
    }

    internal Coroutine Start<T, TState>(T owner, TState state, RoutineSteps<T, TState> steps, string? name) where T : Component where TState : class?
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (!CanStart(owner)) return default;
        var co = Take(owner, name);
        co.Steps = steps;
        co.State = state;
        co.Caller = StepCaller<T, TState>.Call;
        Step(co);
        return new Coroutine(co);
    }

    // Like common engines: a routine cannot start on an inactive object (its handle reads as ended).
    private static bool CanStart(Component owner) => owner.IsAlive() && owner.GameObject.ActiveInHierarchy;

    private RoutineSlot Take(Component owner, string? name)
    {
        RoutineSlot co;
        if (_free.Count > 0)
        {
            co = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else co = new RoutineSlot();
        co.Generation++;
        co.Owner = owner;
        co.Name = name;
        co.IsRunning = true;
        _running.Add(co);
        co.NextOfOwner = owner.FirstRoutine;
        owner.FirstRoutine = co;
        return co;
    }

    internal void Stop(Component owner, string name)
    {
        for (var co = owner.FirstRoutine; co is not null; co = co.NextOfOwner)
            if (co.Name == name) co.IsRunning = false;
    }

    internal void Stop(Coroutine? routine)
    {
        if (routine?.Slot is { } co) co.IsRunning = false;
    }

    internal void StopAll(Component owner)
    {
        // Stopped routines leave the runner's list, and their owner's, at its next advance.
        for (var co = owner.FirstRoutine; co is not null; co = co.NextOfOwner) co.IsRunning = false;
    }

    internal void Advance()
    {
        var n = _running.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new RoutineSlot[Math.Max(n, _snapshot.Length * 2)];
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
            if (co.WaitingFor.IsRunning) continue;
            co.WaitingFor = default;
            Step(co);
        }
        Array.Clear(_snapshot, 0, n);
        Release();
    }

    /// <summary>Drops ended routines from the list, keeping the order of the rest, and keeps their slots for reuse.</summary>
    private void Release()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.IsRunning)
            {
                _running[kept++] = co;
                continue;
            }
            Unlink(co);
            co.Clear();
            _free.Add(co);
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    private static void Unlink(RoutineSlot co)
    {
        var owner = co.Owner;
        if (owner.FirstRoutine == co)
        {
            owner.FirstRoutine = co.NextOfOwner;
            return;
        }
        for (var p = owner.FirstRoutine; p is not null; p = p.NextOfOwner)
        {
            if (p.NextOfOwner != co) continue;
            p.NextOfOwner = co.NextOfOwner;
            return;
        }
    }

    private void Step(RoutineSlot co)
    {
        if (co.Steps is not null)
        {
            StepNumbered(co);
            return;
        }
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
                case Coroutine other when other.Slot == co:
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
                    WaitSeconds(co, w.Seconds);
                    return;
                default:
                    WaitFrame(co);
                    return;
            }
        }
    }

    private void StepNumbered(RoutineSlot co)
    {
        RoutineStep next;
        if (_world.ThrowOnException)
        {
            next = co.Caller!(co);
        }
        else
        {
            try { next = co.Caller!(co); }
            catch (Exception e)
            {
                _world.LogException(e);
                co.IsRunning = false;
                return;
            }
        }
        // A step may have stopped its own routine.
        if (!co.IsRunning) return;
        switch (next.Kind)
        {
            case RoutineStep.Kinds.End:
                co.IsRunning = false;
                return;
            case RoutineStep.Kinds.Seconds:
                co.Step++;
                WaitSeconds(co, next.Seconds);
                return;
            case RoutineStep.Kinds.Repeat:
                WaitFrame(co);
                return;
            default:
                co.Step++;
                WaitFrame(co);
                return;
        }
    }

    private void WaitSeconds(RoutineSlot co, float seconds)
    {
        co.ResumeAt = _world.PreciseTime + seconds;
        co.ResumeFrame = _world.Time.FrameCount + 1;
    }

    private void WaitFrame(RoutineSlot co)
    {
        co.ResumeAt = 0;
        co.ResumeFrame = _world.Time.FrameCount + 1;
    }
}
