namespace Frame;

/// <summary>One queued event. Matching is by <see cref="name"/> alone; <see cref="type"/> is carried along.</summary>
public sealed class Evevt
{
    public EventType type;
    public string name;
    public EventData NeedDate;

    public Evevt(EventType type, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.type = type;
        this.name = name;
    }
}
