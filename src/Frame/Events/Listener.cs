namespace Frame;

/// <summary>One registered handler, answering to events of the same name.</summary>
public sealed class Listener
{
    public string ListenerName;
    public Action<EventData> m_action;
    public EventType type;

    public Listener(EventType type, Action<EventData> action, string name)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(name);
        this.type = type;
        m_action = action;
        ListenerName = name;
    }
}
