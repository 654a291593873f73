using System.Runtime.InteropServices;

namespace Lanefall.Platform;

/// <summary>
/// Components of one kind in creation order, kept in slots: one that leaves only empties its slot, which keeps its
/// creation order, and one that joins refills its old slot or moves the others only as far as the nearest empty
/// one. A crowded scene switches many renderers every frame, and closing each gap at once would shift the whole
/// list each time; the gaps close when the list is read, or once they are half of it.
/// </summary>
internal sealed class ShownList<T> where T : Component
{
    // An empty slot holds null; nothing reads the list but through View, which closes the gaps first.
    private readonly List<T> _items = [];
    // Each slot's creation order, so the search reads no component.
    private int[] _orders = new int[16];
    private int _empty;

    public ListView<T> View
    {
        get
        {
            CloseGaps();
            return new(_items);
        }
    }

    public void Set(T c, bool shown)
    {
        var slots = CollectionsMarshal.AsSpan(_items);
        var at = CreationOrder.IndexOf(_orders.AsSpan(0, slots.Length), c.Order);
        if (at >= 0)
        {
            if (shown && slots[at] is null)
            {
                slots[at] = c;
                _empty--;
            }
            else if (!shown && ReferenceEquals(slots[at], c))
            {
                slots[at] = null!;
                if (++_empty * 2 > slots.Length) CloseGaps();
            }
            return;
        }
        if (!shown) return;
        at = ~at;
        if (at > 0 && slots[at - 1] is null) at--;
        else if (at == slots.Length || slots[at] is not null)
        {
            var end = at;
            while (end < slots.Length && slots[end] is not null) end++;
            if (end == slots.Length)
            {
                _items.Add(null!);
                if (_orders.Length < _items.Count) Array.Resize(ref _orders, _orders.Length * 2);
                slots = CollectionsMarshal.AsSpan(_items);
                _empty++;
            }
            slots[at..end].CopyTo(slots[(at + 1)..]);
            Array.Copy(_orders, at, _orders, at + 1, end - at);
        }
        slots[at] = c;
        _orders[at] = c.Order;
        _empty--;
    }

    private void CloseGaps()
    {
        if (_empty == 0) return;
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
        _empty = 0;
    }
}
