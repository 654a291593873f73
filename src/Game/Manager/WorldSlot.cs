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
        get => In(World.Ambient);
        set => World.Ambient.Singleton(static () => new WorldSlot<T>())._value = value;
    }

    /// <summary>The value in a given world, for code that knows its own world and need not ask which is current.</summary>
    public static T? In(World world) => world.Singleton(() => new WorldSlot<T>())._value;
}
