/*
 * Checks that ZLevel clones a level template into the world, places it and destroys it again. The
 * constructor makes a new world current and registers one template at a non-zero position, so a
 * kept position can be told from an overwritten one. Failures are checked through the world's log
 * and a null LevelObj, not through exceptions.
 */
using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Frame.Tests.Levels;

public sealed class LevelTests
{
    private const string Path = "Prefabs/Levels/Level_1";
    private readonly World _world = new();

    public LevelTests()
    {
        World.Current = _world;
        _world.Resources.Register(Path, w =>
        {
            var o = new SceneObject(w, "Level_1");
            o.Transform.Position = new Vector3(0f, 0f, 5f);
            return o;
        });
    }

    private static ZLevel Make(string path, Vector3 pos) => new(new LevelData { m_LevelPrefabPath = path, m_LevelPos = pos });

    /// <summary>
    /// A non-zero vector replaces the whole position and is not added to it: (1, 0, 0) gives z 0,
    /// not the template's 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 5f)] // the zero vector keeps the template's own position
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -2f, 0f, 0f, -2f, 0f)]
    public void LoadLevelPrefab_clones_the_template_at_the_root_and_places_it(float x, float y, float z, float ex, float ey, float ez)
    {
        var level = Make(Path, new Vector3(x, y, z));

        level.LoadLevelPrefab();

        var clone = level.LevelObj;
        Assert.True(clone.IsAlive());
        Assert.Equal("Level_1(Clone)", clone.Name);
        Assert.Null(clone.Transform.Parent);
        Assert.Equal(new Vector3(ex, ey, ez), clone.Transform.Position);
        Assert.Empty(_world.Log.Lines);
    }

    [Theory]
    [InlineData("Prefabs/Levels/Missing")]
    [InlineData("")]
    public void A_template_that_cannot_be_loaded_logs_and_leaves_the_level_without_a_clone(string path)
    {
        // The position is valid here, so the path alone causes the failure.
        var level = Make(path, Vector3.One);

        level.LoadLevelPrefab();

        Assert.Null(level.LevelObj);
        Assert.Equal(["Level load failed, check that the path is right"], _world.Log.Lines);
    }

    /// <summary>
    /// Null data must not throw at any step. It is reported once for the data and once for the
    /// failed load, and destroying without a clone adds no line.
    /// </summary>
    [Fact]
    public void A_level_made_without_data_logs_and_still_works()
    {
        var level = new ZLevel(null);
        level.Start();
        level.LoadLevelPrefab();
        level.DestroyedLevelPrefab();

        Assert.Equal(["The LevelData passed in is empty", "Level load failed, check that the path is right"], _world.Log.Lines);
        Assert.Null(level.LevelObj);
    }

    [Fact]
    public void DestroyedLevelPrefab_destroys_the_clone_at_the_end_of_the_frame_and_keeps_the_reference()
    {
        var level = Make(Path, Vector3.Zero);
        level.LoadLevelPrefab();
        var clone = level.LevelObj!;

        level.DestroyedLevelPrefab();
        // Destruction is deferred, so the clone stays alive until the tick ends the frame.
        Assert.True(clone.IsAlive());
        _world.Tick(1f / 60f);

        Assert.False(clone.IsAlive());
        // The reference still points at the dead object, so callers must ask IsAlive and not test
        // for null.
        Assert.Same(clone, level.LevelObj);
        level.DestroyedLevelPrefab(); // already absent: nothing to do
        Assert.DoesNotContain(_world.Roots, o => o.Name == "Level_1(Clone)");
    }
}
