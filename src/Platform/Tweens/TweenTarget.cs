namespace Lanefall.Platform;

/// <summary>The value a built-in tween animates; built-in ones need no closures.</summary>
internal enum TweenTarget : byte
{
    /// <summary>A value reached through the caller's delegates.</summary>
    Custom,
    Position,
    LocalPosition,
    PositionX,
    PositionY,
    PositionZ,
    LocalPositionY,
    LocalScale,
    TextAlpha,
}
