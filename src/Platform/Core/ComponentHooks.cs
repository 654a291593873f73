/*
 * Works out by reflection which of Update and LateUpdate a component class overrides, and caches
 * the answer per type as combinable flags.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Lanefall.Platform;

/// <summary>Which frame steps a component type overrides, found once per type, so the frame visits only those.</summary>
[Flags]
internal enum ComponentHooks : byte
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
}

internal static class ComponentHookCache
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> s_byType = new();

    public static ComponentHooks Of(Type type) => s_byType.GetOrAdd(type, static t =>
        (Overrides(t, "Update") ? ComponentHooks.Update : 0) | (Overrides(t, "LateUpdate") ? ComponentHooks.LateUpdate : 0));

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Stops before Component, whose own empty virtual methods would otherwise count as
        // overrides.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            // The base definition is where the virtual slot was first declared, so a method that
            // merely hides Update with "new" leads back to its own class and is not counted.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
