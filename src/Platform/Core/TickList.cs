namespace Lanefall.Platform;

/// <summary>
/// The components that take one frame step (frame tick or late frame tick), kept in creation order. Components
/// join and leave while the list is walked: the walk goes on from where it stood, so a component that joins ahead
/// of it is still visited this frame, one behind it is not, and none is visited twice.
/// </summary>
internal sealed class TickList
{
    private Component[] _items = new Component[64];
    private int _count;
    private int _cursor = -1;

    public int Count => _count;

    public void Add(Component c)
    {
        var at = IndexOf(c.Order);
        if (at >= 0) return;
        at = ~at;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        if (at < _count) Array.Copy(_items, at, _items, at + 1, _count - at);
        _items[at] = c;
        _count++;
        if (_cursor >= 0 && at < _cursor) _cursor++;
    }

    public void Remove(Component c)
    {
        var at = IndexOf(c.Order);
        if (at < 0 || !ReferenceEquals(_items[at], c)) return;
        _count--;
        if (at < _count) Array.Copy(_items, at + 1, _items, at, _count - at);
        _items[_count] = null!;
        if (_cursor >= 0 && at < _cursor) _cursor--;
    }

    public void BeginWalk() => _cursor = 0;

    public void EndWalk() => _cursor = -1;

    /// <summary>The next component of the walk, or null at its end.</summary>
    public Component? Next() => _cursor >= 0 && _cursor < _count ? _items[_cursor++] : null;

    private int IndexOf(int order) => CreationOrder.IndexOf<Component>(_items.AsSpan(0, _count), order);
}
