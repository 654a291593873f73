namespace Lanefall.Platform;

/// <summary>The screen took a new size before frame <see cref="Frame"/> ran.</summary>
public readonly record struct ScreenChange(long Frame, int Width, int Height);
