using Lanefall.Platform;

namespace Frame;

/// <summary>
/// Keeps the registered levels in order, knows the current one, starts it, restarts it and moves on to the
/// next with wrap-around. One per world.
/// </summary>
public sealed class LevelManager
{
    public const string NoLevelsLine = "LevelManager: no levels registered";

    private readonly List<Level> m_AllLevels = [];
    private Level? m_CurLevel;

    private LevelManager() { }

    public static LevelManager Instance => Of(World.Ambient);

    public static LevelManager Of(World world) => world.Singleton(static _ => new LevelManager());

    public Level? CurLevel => m_CurLevel;
    public int ALevelNum => m_AllLevels.Count;

    /// <summary>
    /// The game manager's progress record, which <see cref="Start"/> reads the saved level from. The game hands it
    /// over when it starts; without one (or while it gives none) the first level is started.
    /// </summary>
    public Func<PlayerData?>? PlayerDataSource { get; set; }

    public void AddLevel(Level level)
    {
        if (level is null) return;
        m_CurLevel ??= level;
        m_AllLevels.Add(level);
    }

    /// <summary>Removes the first occurrence; the current level stays current even if it is the one removed.</summary>
    public void RemoveLevel(Level level)
    {
        if (level is null) return;
        m_AllLevels.Remove(level);
    }

    /// <summary>Starts the level that the saved level number picks.</summary>
    public void Start()
    {
        if (m_AllLevels.Count == 0)
        {
            Debug.Log(NoLevelsLine);
            return;
        }
        var saved = PlayerDataSource?.Invoke()?.Level ?? 1;
        m_CurLevel = m_AllLevels[IndexOfSavedLevel(saved, m_AllLevels.Count)];
        m_CurLevel.Start();
    }

    public void Update() => m_CurLevel?.Update();

    public void End() { }

    public void LevelReStart()
    {
        if (m_CurLevel is null) return;
        m_CurLevel.End();
        m_CurLevel.Start();
    }

    public void NextLevel()
    {
        m_CurLevel?.End();
        if (m_AllLevels.Count == 0)
        {
            Debug.Log(NoLevelsLine);
            return;
        }
        // A current level that is not in the list (removed, or none) gives -1 and so the first level.
        var next = (m_CurLevel is null ? -1 : m_AllLevels.IndexOf(m_CurLevel)) + 1;
        if (next >= m_AllLevels.Count) next = 0;
        m_CurLevel = m_AllLevels[next];
        m_CurLevel.Start();
    }

    /// <summary>
    /// Maps a saved level number into the list the way the game chooses its level configuration: numbers at
    /// or above the count wrap by the remainder, and a result below 1 counts as level 1.
    /// </summary>
    public static int IndexOfSavedLevel(int level, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        if (level >= count) level %= count;
        if (level < 1) level = 1;
        return level - 1;
    }
}
