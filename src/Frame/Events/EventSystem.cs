using Lanefall.Platform;

namespace Frame;

/// <summary>
/// Named events, queued when raised and delivered together at the next <see cref="Update"/>, so a handler
/// never runs inside the raiser's call. One event and one listener per name.
/// </summary>
public sealed class EventSystem
{
    // Insertion-ordered: events are delivered in raising order.
    private OrderedDictionary<string, Evevt> m_Event = new(StringComparer.Ordinal);
    private OrderedDictionary<string, Evevt> m_Delivering = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Listener> m_Listener = new(StringComparer.Ordinal);

    private EventSystem() { }

    /// <summary>The event system of the current world.</summary>
    public static EventSystem Instance => Of(World.Ambient);

    /// <summary>The event system of <paramref name="world"/>.</summary>
    public static EventSystem Of(World world) => world.Singleton(static () => new EventSystem());

    public bool AddEvent(Evevt evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        return m_Event.TryAdd(evt.name, evt);
    }

    public bool AddListener(Listener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        return m_Listener.TryAdd(listener.ListenerName, listener);
    }

    /// <summary>Removes whichever listener is registered under this listener's name.</summary>
    public bool DeleteListener(Listener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        return DeleteListener(listener.ListenerName);
    }

    public bool DeleteListener(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return m_Listener.Remove(name);
    }

    /// <summary>Delivers everything queued since the last call, in raising order, then forgets it.</summary>
    public void Update()
    {
        if (m_Event.Count == 0) return;
        // Swap queues first: an event raised by a handler waits for the next Update instead of being
        // delivered (or refused) in the middle of this one. Listener changes made by a handler apply to
        // the events still to come in this pass.
        (m_Event, m_Delivering) = (m_Delivering, m_Event);
        try
        {
            foreach (var (name, evt) in m_Delivering)
            {
                if (!m_Listener.TryGetValue(name, out var listener)) continue;
                try
                {
                    listener.m_action(evt.NeedDate);
                }
                catch (Exception e)
                {
                    // One broken handler must not swallow the rest of the round.
                    Debug.Log("Event " + name + ": the handler failed: " + e.GetType().Name + ": " + e.Message);
                }
            }
        }
        finally
        {
            m_Delivering.Clear();
        }
    }
}
