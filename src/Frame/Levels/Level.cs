using Lanefall.Platform;

namespace Frame;

/// <summary>
/// A level that can place and remove its own template object. Concrete levels decide in their
/// <see cref="Start"/> and <see cref="End"/> when to do so.
/// </summary>
public abstract class Level
{
    public const string LoadFailedLine = "Level load failed, check that the path is right";

    protected SceneObject? m_LevelObj;
    protected LevelData? _data;

    protected Level(LevelData? data) => _data = data;

    public SceneObject? LevelObj => m_LevelObj;

    public abstract void Start();
    public abstract void Update();
    public abstract void End();

    /// <summary>Clones the level's template at the root of the scene; a level without one goes on without a clone.</summary>
    public void LoadLevelPrefab()
    {
        var path = _data?.m_LevelPrefabPath;
        var resources = World.Ambient.Resources;
        var template = string.IsNullOrEmpty(path) ? null : resources.Load(path);
        if (template is null)
        {
            Debug.Log(LoadFailedLine);
            return;
        }
        m_LevelObj = resources.Instantiate(template);
        if (PortableMath.Length(_data!.m_LevelPos) != 0f) m_LevelObj.Transform.Position = _data.m_LevelPos;
        resources.Unload(path!);
    }

    /// <summary>Destroys the clone if it is still there; the reference is kept (it then reads as absent).</summary>
    public void DestroyedLevelPrefab()
    {
        if (m_LevelObj.IsAlive()) m_LevelObj.Destroy();
    }
}
