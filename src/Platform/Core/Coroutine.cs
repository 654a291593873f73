namespace Lanefall.Platform;

/// <summary>
/// A started timed routine; hold it to stop that one routine or to wait for it. A value: the runner reuses what
/// it keeps of a routine once the routine has ended, and a handle to an ended one stays ended.
/// </summary>
public readonly struct Coroutine : IEquatable<Coroutine>
{
    private readonly RoutineSlot? _slot;
    private readonly int _generation;

    internal Coroutine(RoutineSlot slot)
    {
        _slot = slot;
        _generation = slot.Generation;
    }

    public bool IsRunning => _slot is { } s && s.Generation == _generation && s.IsRunning;

    /// <summary>The runner's record of this routine while it has one; null once it was handed to another routine.</summary>
    internal RoutineSlot? Slot => _slot is { } s && s.Generation == _generation ? s : null;

    public bool Equals(Coroutine other) => _slot == other._slot && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Coroutine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_slot, _generation);

    public static bool operator ==(Coroutine left, Coroutine right) => left.Equals(right);

    public static bool operator !=(Coroutine left, Coroutine right) => !left.Equals(right);
}
