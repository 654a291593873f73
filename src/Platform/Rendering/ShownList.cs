namespace Lanefall.Platform;

/// <summary>
/// Components of one kind in creation order. A crowded scene switches many renderers every frame: the gaps they
/// leave close when the list is read, or once they are half of it.
/// </summary>
internal sealed class ShownList<T> where T : Component
{
    private readonly CreationSlots<T> _slots = new();

    public ListView<T> View
    {
        get
        {
            _slots.CloseGaps();
            return new(_slots.Items);
        }
    }

    public void Set(T c, bool shown)
    {
        if (shown) _slots.Put(c, out _);
        else if (_slots.Take(c) >= 0 && _slots.Empty * 2 > _slots.Count) _slots.CloseGaps();
    }
}
