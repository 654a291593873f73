using System.Runtime.InteropServices;

namespace Lanefall.Platform;

/// <summary>Components of one kind in creation order; joining and leaving find their place by binary search.</summary>
internal sealed class ShownList<T> where T : Component
{
    private readonly List<T> _items = [];

    public ListView<T> View => new(_items);

    public void Set(T c, bool shown)
    {
        var at = IndexOf(c.Order);
        if (shown && at < 0) _items.Insert(~at, c);
        else if (!shown && at >= 0 && ReferenceEquals(_items[at], c)) _items.RemoveAt(at);
    }

    private int IndexOf(int order) => CreationOrder.IndexOf<T>(CollectionsMarshal.AsSpan(_items), order);
}
