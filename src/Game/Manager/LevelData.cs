namespace Lanefall.Game;

/// <summary>
/// A level's configuration: the framework's level record (template path and position) with what the game stores
/// beside it. The board is laid the same for every level; these values are stored only.
/// </summary>
public sealed class LevelData : Frame.LevelData
{
    public const string PathHead = "ScriptObject/LevelData/LevelData_";

    public int HandNum;
    public ECubeType[] AllHandTypes = [];
}
