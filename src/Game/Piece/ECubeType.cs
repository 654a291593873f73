namespace Lanefall.Game;

/// <summary>The shape of a piece. <see cref="None"/> is never dealt.</summary>
public enum ECubeType
{
    None = 0,
    Block_1 = 1,
    Block_2 = 2,
    Block_3 = 3,
    Block_4 = 4,
    Block_5 = 5,
    Block_6 = 6,
    Block_7 = 7,
}
