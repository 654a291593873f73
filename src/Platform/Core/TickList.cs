namespace Lanefall.Platform;

/// <summary>
/// The components that take one frame step (frame tick or late frame tick), kept in creation order. Components
/// join and leave while the list is walked: the walk goes on from where it stood, so a component that joins ahead
/// of it is still visited this frame, one behind it is not, and none is visited twice. The walk stands just after
/// the last component it passed that is still in the list; one that leaves and joins again with none such after
/// it (the one ticking, switched off and on by its own tick) is ahead again.
/// </summary>
/// <remarks>Kept in slots that empty (see <see cref="CreationSlots{T}"/>); empty slots are dropped between walks once
/// they are half the slots.</remarks>
internal sealed class TickList
{
    private readonly CreationSlots<Component> _slots = new();
    private int _cursor = -1;

    public int Count => _slots.Count - _slots.Empty;

    public void Add(Component c)
    {
        var at = _slots.Put(c, out var end);
        // What stood just before the walk moved up with the rest: the walk moves up with it.
        if (at < _cursor && _cursor <= end) _cursor++;
    }

    public void Remove(Component c)
    {
        var at = _slots.Take(c);
        if (at < 0) return;
        if (_cursor < 0) CloseGapsIfSparse();
        else if (at == _cursor - 1) StepBackOverEmpty();
    }

    public void BeginWalk() => _cursor = 0;

    public void EndWalk()
    {
        _cursor = -1;
        CloseGapsIfSparse();
    }

    /// <summary>The next component of the walk, or null at its end.</summary>
    public Component? Next()
    {
        if (_cursor < 0) return null;
        var slots = _slots.Slots;
        while (_cursor < slots.Length)
        {
            var c = slots[_cursor++];
            if (c is not null) return c;
        }
        return null;
    }

    // The slot just before the walk always holds a component, so that one joining beside an empty slot lands on
    // the same side of the walk as its place.
    private void StepBackOverEmpty()
    {
        var slots = _slots.Slots;
        while (_cursor > 0 && slots[_cursor - 1] is null) _cursor--;
    }

    private void CloseGapsIfSparse()
    {
        if (_slots.Empty * 2 > _slots.Count) _slots.CloseGaps();
    }
}
