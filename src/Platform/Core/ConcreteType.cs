namespace Lanefall.Platform;

/// <summary>
/// What a world knows of one concrete component type: its frame steps and the registries its components belong
/// to. Found once per type and kept on each component, so attaching and destroying one looks nothing up.
/// </summary>
internal sealed class ConcreteType(Type type, ComponentHooks hooks, TypeRegistry[] registries)
{
    public Type Type { get; } = type;
    public ComponentHooks Hooks { get; } = hooks;

    /// <summary>Grows when the world starts a registry this type belongs to.</summary>
    public TypeRegistry[] Registries { get; set; } = registries;
}
