using System.Runtime.InteropServices;

namespace Lanefall.Platform;

// Lifecycle: batches, waking, starts, enabling and disabling, and the frame's tick lists.
public sealed partial class World
{
    private readonly List<Component> _pendingAwake = [];
    // Swapped at each round of starts rather than copied, so neither grows again to hold what the other held.
    private List<Component> _pendingStart = [];
    private List<Component> _startBatch = [];
    private int _nextWake;
    private int _batchDepth;
    private int _nextOrder;

    /// <summary>
    /// Defers creation steps until the outermost batch ends, so that a whole tree (a scene or a template)
    /// exists before any of its components wakes.
    /// </summary>
    public BatchScope BeginBatch()
    {
        _batchDepth++;
        return new BatchScope(this, _batchDepth);
    }

    private void EndBatch(int depth)
    {
        // A scope disposed twice, or out of order, must not end somebody else's batch.
        if (depth != _batchDepth) return;
        if (--_batchDepth > 0) return;
        using var current = MakeCurrent();
        // Awake may add components (and so more pending ones); walk by index.
        for (var i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            if (!c.IsDestroyed && !c.Awoken && c.GameObject.ActiveInHierarchy) WakeInCurrent(c);
        }
        _pendingAwake.Clear();
    }

    private enum LifeStep
    {
        Awake,
        OnEnable,
        Start,
        OnDisable,
        OnDestroy,
    }

    // Lifecycle steps are called without a delegate: a method group made into one is garbage at every call.
    private void Run(Component c, LifeStep step)
    {
        if (ThrowOnException)
        {
            Invoke(c, step);
            return;
        }
        try { Invoke(c, step); }
        catch (Exception e) { LogException(e); }
    }

    private static void Invoke(Component c, LifeStep step)
    {
        switch (step)
        {
            case LifeStep.Awake: c.Awake(); break;
            case LifeStep.OnEnable: c.OnEnable(); break;
            case LifeStep.Start: c.Start(); break;
            case LifeStep.OnDisable: c.OnDisable(); break;
            default: c.OnDestroy(); break;
        }
    }

    private static readonly Comparison<Component> s_byWake = static (a, b) => a.WakeOrder.CompareTo(b.WakeOrder);

    /// <summary>
    /// Components wait for their Start here only while they could take it (awake, enabled, on an active object);
    /// one switched off before its Start comes back when it is switched on again.
    /// </summary>
    private void QueueStart(Component c)
    {
        if (c.StartQueued || c.Started || !c.Awoken || !c.IsActiveAndEnabled) return;
        c.StartQueued = true;
        _pendingStart.Add(c);
    }

    private void RunStarts()
    {
        // A Start may add components that need a Start of their own before the first Update.
        for (var round = 0; round < 8 && _pendingStart.Count > 0; round++)
        {
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            // In the order they woke, whenever they became ready; a batch nearly always waits in that order already
            // (a clone's components queue as they wake), and wake orders are unique, so a sorted one stays as it is.
            if (!InWakeOrder(_startBatch)) _startBatch.Sort(s_byWake);
            try
            {
                for (var i = 0; i < _startBatch.Count; i++)
                {
                    var c = _startBatch[i];
                    c.StartQueued = false;
                    if (c.IsDestroyed || c.Started || !c.IsActiveAndEnabled) continue;
                    c.Started = true;
                    Run(c, LifeStep.Start);
                    UpdateTickLists(c);
                }
            }
            finally { _startBatch.Clear(); }
        }
    }

    private static bool InWakeOrder(List<Component> batch)
    {
        var span = CollectionsMarshal.AsSpan(batch);
        for (var i = 1; i < span.Length; i++)
            if (span[i - 1].WakeOrder > span[i].WakeOrder) return false;
        return true;
    }

    /// <summary>Puts a component in or out of the frame's tick lists after anything that decides whether it runs.</summary>
    private void UpdateTickLists(Component c)
    {
        if (c.Hooks == ComponentHooks.None) return;
        var runs = c.Started && c.IsActiveAndEnabled;
        if ((c.Hooks & ComponentHooks.Update) != 0 && c.InUpdates != runs)
        {
            c.InUpdates = runs;
            if (runs) _updates.Add(c); else _updates.Remove(c);
        }
        if ((c.Hooks & ComponentHooks.LateUpdate) != 0 && c.InLateUpdates != runs)
        {
            c.InLateUpdates = runs;
            if (runs) _lateUpdates.Add(c); else _lateUpdates.Remove(c);
        }
    }

    internal void RegisterComponent(Component c)
    {
        c.Order = _nextOrder++;
        var concrete = ConcreteTypeOf(c.GetType());
        c.Concrete = concrete;
        _liveComponents++;
        foreach (var r in concrete.Registries) r.Items.Add(c);
        if (_batchDepth > 0) _pendingAwake.Add(c);
        else if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        using var current = MakeCurrent();
        WakeInCurrent(c);
    }

    // For callers that made this world current already (a batch waking a whole tree).
    private void WakeInCurrent(Component c)
    {
        c.Awoken = true;
        c.WakeOrder = _nextWake++;
        Run(c, LifeStep.Awake);
        if (c.IsDestroyed) return;
        QueueStart(c);
        if (c.Enabled && c.GameObject.ActiveInHierarchy && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Run(c, LifeStep.OnEnable);
        }
    }

    internal void ComponentBecameActive(Component c)
    {
        if (!c.Awoken)
        {
            if (_batchDepth > 0) { if (!_pendingAwake.Contains(c)) _pendingAwake.Add(c); }
            else Wake(c);
            return;
        }
        QueueStart(c);
        UpdateTickLists(c);
        if (c.Enabled && !c.EnabledCalled)
        {
            using var current = MakeCurrent();
            c.EnabledCalled = true;
            Run(c, LifeStep.OnEnable);
        }
    }

    internal void ComponentBecameInactive(Component c)
    {
        UpdateTickLists(c);
        using var current = MakeCurrent();
        Routines.StopAll(c);
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Run(c, LifeStep.OnDisable);
        }
    }

    internal void ComponentEnabledChanged(Component c)
    {
        QueueStart(c);
        UpdateTickLists(c);
        if (!c.Awoken || !c.GameObject.ActiveInHierarchy) return;
        using var current = MakeCurrent();
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Run(c, LifeStep.OnEnable);
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Run(c, LifeStep.OnDisable);
        }
    }

    /// <summary>Ends its batch once, however often it is disposed; a value type, so a batch makes no garbage.</summary>
    public readonly struct BatchScope(World world, int depth) : IDisposable
    {
        public void Dispose() => world?.EndBatch(depth);
    }
}
