/*
 * Holds a line's start and direction, stored unnormalized.
 */
using System.Numerics;

namespace Lanefall.Platform;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>
    /// Normalizes first: direction (0, 0, 2) at distance 3 moves 3, not 6.
    /// </summary>
    public Vector3 GetPoint(float distance) => Origin + PortableMath.Normalize(Direction) * distance;
}
