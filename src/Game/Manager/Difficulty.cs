namespace Lanefall.Game;

/// <summary>How hard the computer player plays; the level ramps it further.</summary>
public enum Difficulty
{
    Easy,
    Normal,
    Hard,
}
