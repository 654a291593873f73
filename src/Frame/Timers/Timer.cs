namespace Frame;

/// <summary>A keyed callback that fires once, or every time, its period has been summed up from frame time.</summary>
public sealed class Timer
{
    public string key;
    public float time;
    public float curTime;
    public ETimerType type;
    public Action action;

    public Timer(string key, float time, ETimerType type, Action action)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(action);
        this.key = key;
        this.time = time;
        this.type = type;
        this.action = action;
        curTime = 0f;
    }
}
