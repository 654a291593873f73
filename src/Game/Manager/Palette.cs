namespace Lanefall.Game;

/// <summary>The colours the two sides are drawn in.</summary>
public enum Palette
{
    /// <summary>Blue against red, the game's own look.</summary>
    Standard,

    /// <summary>Blue against a deep plum with hatched tiles, apart from the grass and from blue for red- and green-blind eyes.</summary>
    ColourSafe,
}
