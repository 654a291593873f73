using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// Holds a component's "Instance" per world, so that worlds built side by side (tests) each have their own.
/// </summary>
internal sealed class WorldSlot<T> where T : class
{
    // The slot last looked up on this thread: units ask for the game manager every frame, and a thread almost
    // always runs one world, so the world's singleton table is searched only when the world changes.
    [ThreadStatic] private static World? t_world;
    [ThreadStatic] private static WorldSlot<T>? t_slot;

    private T? _value;

    public static T? Value
    {
        get => Of(World.Current)._value;
        set => Of(World.Current)._value = value;
    }

    private static WorldSlot<T> Of(World world)
    {
        if (ReferenceEquals(t_world, world)) return t_slot!;
        var slot = world.Singleton(() => new WorldSlot<T>());
        t_world = world;
        t_slot = slot;
        return slot;
    }
}
