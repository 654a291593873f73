using System.Runtime.InteropServices;

namespace Lanefall.Platform;

/// <summary>
/// The components of one kind that run (<see cref="Component.EnabledCalled"/>), in creation order. A change is
/// only noted, and the list catches up when it is read or when enough changes wait: a crowded scene switches
/// many renderers every frame, and putting each into its place at once would shift the whole list each time.
/// </summary>
internal sealed class ShownList<T> where T : Component
{
    private static readonly Comparison<T> s_byOrder = static (a, b) => a.Order.CompareTo(b.Order);

    // Shown as of the last catch-up, in creation order; the one list every view reads.
    private readonly List<T> _items = [];
    // The list as it stood, while a catch-up merges from it.
    private readonly List<T> _before = [];
    // Switched on or off since, in any order and perhaps more than once each.
    private readonly List<T> _changed = [];

    public ListView<T> View
    {
        get
        {
            CatchUp();
            return new(_items);
        }
    }

    /// <summary>Notes that <paramref name="c"/> may have switched on or off.</summary>
    public void Note(T c)
    {
        _changed.Add(c);
        // Bounded, so a world nobody draws holds no more than a share of its list waiting.
        if (_changed.Count > 32 + _items.Count / 4) CatchUp();
    }

    // One merge of the sorted changes into the list: whatever is not among them is shown as it was.
    private void CatchUp()
    {
        if (_changed.Count == 0) return;
        _changed.Sort(s_byOrder);
        _before.AddRange(_items);
        _items.Clear();
        var before = CollectionsMarshal.AsSpan(_before);
        var changed = CollectionsMarshal.AsSpan(_changed);
        int i = 0, j = 0;
        while (j < changed.Length)
        {
            var c = changed[j];
            while (i < before.Length && before[i].Order < c.Order) _items.Add(before[i++]);
            if (i < before.Length && ReferenceEquals(before[i], c)) i++;
            if (c.EnabledCalled) _items.Add(c);
            // The same component noted again.
            while (j < changed.Length && ReferenceEquals(changed[j], c)) j++;
        }
        while (i < before.Length) _items.Add(before[i++]);
        _before.Clear();
        _changed.Clear();
    }
}
