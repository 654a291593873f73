using System.Numerics;

namespace Lanefall.Game;

/// <summary>One shape: the cell of each unit, in cell units relative to the piece's origin.</summary>
public sealed class CubeData
{
    public ECubeType Type;
    public Vector3[] CubePos = [];

    /// <summary>A picture of the shape; nothing in the game reads it.</summary>
    public string? Icon;
}
