using System.Collections;

namespace Lanefall.Platform;

/// <summary>
/// A read-only view of a list whose <c>foreach</c> needs no allocation (an interface's enumerator is a boxed
/// object, and scene code walks children and components every frame). A value type, so handing one out is free.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    // Shared by every view of a list not made yet; nothing ever adds to it.
    private static readonly List<T> s_none = [];
    private readonly List<T> _list;

    /// <summary>A view of <paramref name="list"/>; null (a list its owner has not needed yet) views nothing.</summary>
    internal ListView(List<T>? list) => _list = list ?? s_none;

    public int Count => _list.Count;

    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();

    /// <summary>A copy, for walks whose steps may change the list.</summary>
    public T[] ToArray() => [.. _list];

    /// <summary>A borrowed copy, for walks whose steps may change the list: give it back with <c>using</c>.</summary>
    public StableCopy<T> StableCopy() => new(_list);

    public int IndexOf(T item) => _list.IndexOf(item);

    public bool Contains(T item) => _list.Contains(item);
}
