namespace Lanefall.Platform;

/// <summary>
/// The components that take one frame step (frame tick or late frame tick), kept in creation order. Components
/// join and leave while the list is walked: the walk goes on from where it stood, so a component that joins ahead
/// of it is still visited this frame, one behind it is not, and none is visited twice. The walk stands just after
/// the last component it passed that is still in the list; one that leaves and joins again with none such after
/// it (the one ticking, switched off and on by its own tick) is ahead again.
/// </summary>
/// <remarks>
/// A component that leaves only empties its slot, which keeps its creation order: leaving moves nothing, one that
/// comes back finds its slot again, and one that joins moves the others only as far as the nearest empty slot.
/// Empty slots are dropped between walks once they are half the slots.
/// </remarks>
internal sealed class TickList
{
    private Component?[] _items = new Component?[64];
    // Each slot's creation order, kept when the slot empties, so the slots stay sorted for the search.
    private int[] _orders = new int[64];
    private int _slots;
    private int _empty;
    private int _cursor = -1;

    public int Count => _slots - _empty;

    public void Add(Component c)
    {
        var at = IndexOf(c.Order);
        if (at >= 0)
        {
            if (_items[at] is not null) return;
            _items[at] = c;
            _empty--;
            return;
        }
        at = ~at;
        // An empty slot beside the place takes it as it is. It is on the same side of the walk as the place:
        // the slot just before the walk always holds a component.
        if (at > 0 && _items[at - 1] is null)
        {
            Fill(at - 1, c);
            return;
        }
        if (at < _slots && _items[at] is null)
        {
            Fill(at, c);
            return;
        }
        var end = at;
        while (end < _slots && _items[end] is not null) end++;
        if (end == _slots)
        {
            if (_slots == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
                Array.Resize(ref _orders, _orders.Length * 2);
            }
            _slots++;
        }
        else _empty--;
        if (end > at)
        {
            Array.Copy(_items, at, _items, at + 1, end - at);
            Array.Copy(_orders, at, _orders, at + 1, end - at);
        }
        _items[at] = c;
        _orders[at] = c.Order;
        // What stood just before the walk moved up with the rest: the walk moves up with it.
        if (at < _cursor && _cursor <= end) _cursor++;
    }

    public void Remove(Component c)
    {
        var at = IndexOf(c.Order);
        if (at < 0 || !ReferenceEquals(_items[at], c)) return;
        _items[at] = null;
        _empty++;
        if (_cursor < 0) CompactIfSparse();
        else if (at == _cursor - 1) StepBackOverEmpty();
    }

    public void BeginWalk() => _cursor = 0;

    public void EndWalk()
    {
        _cursor = -1;
        CompactIfSparse();
    }

    /// <summary>The next component of the walk, or null at its end.</summary>
    public Component? Next()
    {
        if (_cursor < 0) return null;
        while (_cursor < _slots)
        {
            var c = _items[_cursor++];
            if (c is not null) return c;
        }
        return null;
    }

    private void Fill(int at, Component c)
    {
        _items[at] = c;
        _orders[at] = c.Order;
        _empty--;
    }

    private void StepBackOverEmpty()
    {
        while (_cursor > 0 && _items[_cursor - 1] is null) _cursor--;
    }

    private void CompactIfSparse()
    {
        if (_empty * 2 <= _slots) return;
        var kept = 0;
        for (var i = 0; i < _slots; i++)
        {
            if (_items[i] is not { } c) continue;
            _items[kept] = c;
            _orders[kept] = _orders[i];
            kept++;
        }
        Array.Clear(_items, kept, _slots - kept);
        _slots = kept;
        _empty = 0;
    }

    private int IndexOf(int order) => CreationOrder.IndexOf(_orders.AsSpan(0, _slots), order);
}
