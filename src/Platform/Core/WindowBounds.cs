namespace Lanefall.Platform;

/// <summary>A window's place on the desktop and its size, in the desktop's coordinates.</summary>
public sealed record WindowBounds(int X, int Y, int Width, int Height);
