using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// Path arrays of units, kept by length for the next unit that needs one: every release from a fight finds the
/// paths of a piece's units again, often one unit shorter.
/// </summary>
internal sealed class PathArrays
{
    private readonly List<Stack<Transform?[]>> _byLength = [];

    public static PathArrays Of(World world) => world.Singleton(static () => new PathArrays());

    public Transform?[] Take(int length)
    {
        if (length == 0) return [];
        return length < _byLength.Count && _byLength[length].TryPop(out var kept) ? kept : new Transform?[length];
    }

    public void Give(Transform?[]? path)
    {
        if (path is null || path.Length == 0) return;
        Array.Clear(path);
        while (_byLength.Count <= path.Length) _byLength.Add(new Stack<Transform?[]>());
        _byLength[path.Length].Push(path);
    }
}
