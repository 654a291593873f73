/*
 * Fixed string keys shared by code that plays audio and the host's player, with two lists, one for
 * effects and one for music, through which the full set of names can be enumerated.
 */
namespace Lanefall.Game;

/// <summary>The names of the game's sound effects and music tracks, as the host's player knows them.</summary>
public static class SoundCues
{
    public const string PieceTaken = "PieceTaken";
    public const string Launch = "Launch";
    public const string Shot = "Shot";
    public const string UnitHit = "UnitHit";
    public const string UnitFalling = "UnitFalling";
    public const string PiecesMeet = "PiecesMeet";
    public const string WallStrike = "WallStrike";
    public const string WallFalling = "WallFalling";
    public const string Win = "Win";
    public const string Loss = "Loss";
    public const string ButtonClick = "ButtonClick";
    public const string SlotRefilled = "SlotRefilled";
    public const string Refused = "Refused";

    /// <summary>
    /// Here the constant's name and its key differ: the player is asked for "Title", not
    /// "TitleMusic".
    /// </summary>
    public const string TitleMusic = "Title";
    public const string BattleMusic = "Battle";

    /// <summary>
    /// Built once from the constants above by hand, so a new cue has to be added here too or
    /// anything that walks the list will miss it.
    /// </summary>
    public static IReadOnlyList<string> Effects { get; } =
        [PieceTaken, Launch, Shot, UnitHit, UnitFalling, PiecesMeet, WallStrike, WallFalling, Win, Loss, ButtonClick, SlotRefilled, Refused];

    public static IReadOnlyList<string> Music { get; } = [TitleMusic, BattleMusic];
}
