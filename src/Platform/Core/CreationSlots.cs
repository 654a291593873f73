using System.Runtime.InteropServices;

namespace Lanefall.Platform;

/// <summary>
/// Components in creation order, kept in slots: one that leaves only empties its slot, which keeps its creation
/// order, so leaving moves nothing; one that comes back refills its slot, and one that joins moves the others only
/// as far as the nearest empty slot. Each slot's creation order is kept beside it, so a search reads no component.
/// Scenes switch components by the dozen every frame; closing each gap at once shifted the whole list each time.
/// </summary>
internal sealed class CreationSlots<T> where T : Component
{
    // An empty slot holds null.
    private readonly List<T?> _items = [];
    private int[] _orders = new int[16];

    /// <summary>Slots, filled or empty.</summary>
    public int Count => _items.Count;

    public int Empty { get; private set; }

    public ReadOnlySpan<T?> Slots => CollectionsMarshal.AsSpan(_items);

    /// <summary>The slots as a list, for a view of it: without empty slots just after <see cref="CloseGaps"/>.</summary>
    public List<T> Items => _items!;

    /// <summary>
    /// Puts <paramref name="c"/> in its place unless it is there already, and says where; the components from there
    /// to <paramref name="end"/> (exclusive) moved up a slot.
    /// </summary>
    public int Put(T c, out int end)
    {
        var slots = CollectionsMarshal.AsSpan(_items);
        var at = IndexOf(c.Order);
        if (at >= 0)
        {
            end = at;
            if (slots[at] is not null) return at;
            slots[at] = c;
            Empty--;
            return at;
        }
        at = ~at;
        // An empty slot beside the place takes it as it is.
        if (at > 0 && slots[at - 1] is null) at--;
        else if (at == slots.Length || slots[at] is not null)
        {
            end = at;
            while (end < slots.Length && slots[end] is not null) end++;
            if (end == slots.Length)
            {
                _items.Add(null);
                if (_orders.Length < _items.Count) Array.Resize(ref _orders, _orders.Length * 2);
                slots = CollectionsMarshal.AsSpan(_items);
                Empty++;
            }
            slots[at..end].CopyTo(slots[(at + 1)..]);
            Array.Copy(_orders, at, _orders, at + 1, end - at);
            Fill(slots, at, c);
            return at;
        }
        end = at;
        Fill(slots, at, c);
        return at;
    }

    /// <summary>Empties <paramref name="c"/>'s slot and says which it was, or -1 when it is not in.</summary>
    public int Take(T c)
    {
        var at = IndexOf(c.Order);
        if (at < 0 || !ReferenceEquals(_items[at], c)) return -1;
        _items[at] = null;
        Empty++;
        return at;
    }

    /// <summary>Drops the empty slots, keeping the order of the rest.</summary>
    public void CloseGaps()
    {
        if (Empty == 0) return;
        var slots = CollectionsMarshal.AsSpan(_items);
        var kept = 0;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not { } c) continue;
            slots[kept] = c;
            _orders[kept] = _orders[i];
            kept++;
        }
        CollectionsMarshal.SetCount(_items, kept);
        Empty = 0;
    }

    private void Fill(Span<T?> slots, int at, T c)
    {
        slots[at] = c;
        _orders[at] = c.Order;
        Empty--;
    }

    // The slot of a creation order, or the complement of where it would go: orders are unique and kept rising.
    private int IndexOf(int order) => _orders.AsSpan(0, _items.Count).BinarySearch(order);
}
