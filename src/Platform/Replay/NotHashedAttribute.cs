namespace Lanefall.Platform;

/// <summary>
/// Leaves a component's field out of the state hash: for what the host measures (frame times, what was drawn),
/// and for caches filled on first need, whose filling depends on who asked first (a status read, a look),
/// which differs between runs of the same game.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotHashedAttribute : Attribute;
