using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Lanefall.Platform;

/// <summary>
/// A list as it stood when the copy was taken, for a walk whose steps may change the list (handlers that add or
/// remove components, children, pieces). The copy is borrowed from the shared pool and given back on
/// <see cref="Dispose"/>, so a walk makes no garbage: <c>using var copy = obj.Components.StableCopy();</c>.
/// </summary>
/// <remarks>A lone item is kept in the copy itself, without borrowing: most objects have one component or child.
/// A value that lives on the stack only, so it cannot outlive its walk; give it back once (do not copy it).</remarks>
public ref struct StableCopy<T>
{
    private T[]? _borrowed;
    private T _one;
    private readonly int _count;

    /// <summary>Copies <paramref name="list"/> as it stands; null (a list its owner has not needed yet) copies nothing.</summary>
    public StableCopy(List<T>? list)
    {
        _count = list?.Count ?? 0;
        _one = default!;
        if (_count == 1) _one = list![0];
        else if (_count > 1)
        {
            _borrowed = ArrayPool<T>.Shared.Rent(_count);
            list!.CopyTo(_borrowed);
        }
    }

    public readonly int Count => _count;

    /// <summary>The copied items, in the list's order.</summary>
    [UnscopedRef]
    public readonly ReadOnlySpan<T> Span =>
        _borrowed is not null ? new ReadOnlySpan<T>(_borrowed, 0, _count)
        : _count == 1 ? new ReadOnlySpan<T>(in _one)
        : default;

    public readonly T this[int index] => Span[index];

    [UnscopedRef]
    public readonly ReadOnlySpan<T>.Enumerator GetEnumerator() => Span.GetEnumerator();

    /// <summary>Gives the borrowed copy back, emptied so the pool holds nothing of the walk.</summary>
    public void Dispose()
    {
        _one = default!;
        if (_borrowed is null) return;
        Array.Clear(_borrowed, 0, _count);
        ArrayPool<T>.Shared.Return(_borrowed);
        _borrowed = null;
    }
}
