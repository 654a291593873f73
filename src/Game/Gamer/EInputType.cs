namespace Lanefall.Game;

/// <summary>The latched pointer gesture.</summary>
public enum EInputType
{
    None = 0,
    Down = 1,
    Up = 2,
    FrotDrag = 3,
    BehindDrag = 4,
    RightDrag = 5,
    LeftDrag = 6,
}
