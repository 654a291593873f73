using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>A player's formation size and colour.</summary>
public sealed class GamerData
{
    /// <summary>Formation rows (along the board's depth).</summary>
    public int Gamer_Cube_Line = 3;

    /// <summary>Formation columns; each column is one lane.</summary>
    public int Gamer_Cube_Row = 11;

    public Material Gamer_Cube_Materials = new();
}
