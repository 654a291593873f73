using Lanefall.Platform;

namespace Frame;

/// <summary>
/// Keyed one-shot and repeating timers, advanced once per frame by the frame's delta time. A timer fires at
/// most once per <see cref="Update"/>; the excess over its period is dropped, not carried. Timers are advanced
/// in the order they were added (a removed one leaves its place; one added again goes last): a dictionary's
/// own order is not a promise, and timer callbacks draw from the rules' random stream.
/// </summary>
public sealed class TimerMgr
{
    private readonly OrderedDictionary<string, Timer> mAll = new(StringComparer.Ordinal);
    private readonly List<Timer> _pass = [];
    private readonly List<Timer> _fired = [];

    private readonly World _world;

    private TimerMgr(World world) => _world = world;

    /// <summary>The timer manager of the current world.</summary>
    public static TimerMgr Instance => Of(World.Ambient);

    public static TimerMgr Of(World world) => world.Singleton(static w => new TimerMgr(w));

    public bool AddTimer(Timer timer)
    {
        ArgumentNullException.ThrowIfNull(timer);
        return mAll.TryAdd(timer.key, timer);
    }

    public bool DeleteTimer(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return mAll.Remove(key);
    }

    /// <summary>The timer registered under <paramref name="key"/>, or null.</summary>
    public Timer? Find(string key) => mAll.GetValueOrDefault(key);

    public bool OneShot(string key, float time, Action action) => AddTimer(new Timer(key, time, ETimerType.OneShot, action));

    public bool Repeated(string key, float time, Action action) => AddTimer(new Timer(key, time, ETimerType.Repeated, action));

    public void Update()
    {
        if (mAll.Count == 0) return;
        var dt = _world.Time.DeltaTime;

        // Walk a copy so that a callback may add or delete timers: a timer added now starts counting at the
        // next Update, one deleted now is not advanced any further.
        _pass.AddRange(mAll.Values);
        try
        {
            foreach (var timer in _pass)
            {
                if (!IsRegistered(timer)) continue;
                timer.curTime += dt;
                if (timer.curTime < timer.time) continue;
                timer.curTime = 0f;
                if (timer.type == ETimerType.OneShot) _fired.Add(timer);
                timer.action();
            }
        }
        finally
        {
            // Only the very record that fired leaves; a callback may have put a new one under the same key.
            foreach (var timer in _fired)
                if (IsRegistered(timer)) mAll.Remove(timer.key);
            _fired.Clear();
            _pass.Clear();
        }
    }

    private bool IsRegistered(Timer timer) => mAll.TryGetValue(timer.key, out var current) && ReferenceEquals(current, timer);
}
