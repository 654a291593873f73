namespace Lanefall.Game;

/// <summary>The board's spacings.</summary>
public sealed class GameAllocation
{
    /// <summary>Cell spacing: between formation units, lanes, the cells of a piece, grid lines; a sideways step.</summary>
    public float Cube_IntervalRatio = 2f;

    /// <summary>Distance between neighbouring wait slots.</summary>
    public float SpaceIn_WaitArea = 7f;
}
