using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// Holds a component's "Instance" per world, so that worlds built side by side (tests) each have their own.
/// </summary>
internal sealed class WorldSlot<T> where T : class
{
    private T? _value;

    public static T? Value
    {
        get => World.Current.Singleton(() => new WorldSlot<T>())._value;
        set => World.Current.Singleton(() => new WorldSlot<T>())._value = value;
    }
}
