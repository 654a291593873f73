using System.Numerics;

namespace Frame;

/// <summary>
/// A level's configuration: the resource path of its template object and where the clone goes. Open for
/// games that store more with each level.
/// </summary>
public class LevelData
{
    /// <summary>Resource path of the level's template object.</summary>
    public string m_LevelPrefabPath = "";

    /// <summary>Where the clone is placed; the zero vector keeps the template's own position.</summary>
    public Vector3 m_LevelPos;
}
