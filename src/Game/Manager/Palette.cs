namespace Lanefall.Game;

/// <summary>The colours the two sides are drawn in.</summary>
public enum Palette
{
    /// <summary>Blue against red, the game's own look.</summary>
    Standard,

    /// <summary>Blue against a light amber that stays apart from the grass and from blue for every kind of colour vision.</summary>
    ColourSafe,
}
