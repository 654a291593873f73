using System.Numerics;

namespace Lanefall.Game;

/// <summary>A level's configuration. The board is laid the same for every level; these values are stored only.</summary>
public sealed class LevelData
{
    public const string PathHead = "ScriptObject/LevelData/LevelData_";

    public string m_LevelPrefabPath = "";
    public Vector3 m_LevelPos;
    public int HandNum;
    public ECubeType[] AllHandTypes = [];
}
