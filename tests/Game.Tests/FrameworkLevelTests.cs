/*
 * Checks that the framework's level manager and level type work with the game's own data. The
 * first test registers levels built from the game's assets and lets the manager choose by the
 * player record. The second loads a level's template into the scene. Both work inside Run, which
 * makes the test's world current before any singleton is read.
 */
using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>The framework's level manager inside the game: the game's level assets and progress record.</summary>
public sealed class FrameworkLevelTests
{
    [Fact]
    public void The_level_manager_starts_the_level_of_the_game_managers_record_with_the_games_own_level_assets()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanefall-level-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "PlayerData.txt"), """{"Coins":1000,"Level":2,"MinLevel":0}""");
        using var g = new GameWorld(dataDir: dir);
        try
        {
            g.Run(() =>
            {
                var manager = LevelManager.Instance;
                var levels = new List<ZLevel>();
                // Levels are added in ascending order from 1, so level n sits at index n - 1 in
                // the list.
                for (var n = 1; n <= 4; n++)
                {
                    var asset = g.World.Resources.LoadAsset<LevelData>(LevelData.PathHead + n);
                    Assert.NotNull(asset);
                    levels.Add(new ZLevel(asset));
                }
                levels.ForEach(manager.AddLevel);

                Assert.Equal(2, g.Gm.Playerdata.Level);
                manager.Start();
                Assert.Same(levels[1], manager.CurLevel); // level 2, as loaded

                // The record in memory counts, not what the file says.
                g.Gm.Playerdata.Level = 3;
                // Start must read the record again: it now says 3 while the file still says 2, so
                // a cached or reloaded value would pick the wrong level.
                manager.Start();
                Assert.Same(levels[2], manager.CurLevel);
            });
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_game_level_asset_places_its_template_through_the_frameworks_level()
    {
        using var g = new GameWorld();
        g.Run(() =>
        {
            // The level data is built in memory. Its position is not the origin, so a template
            // left at the default place fails.
            var level = new ZLevel(new LevelData { m_LevelPrefabPath = CGamer.WallPath, m_LevelPos = new Vector3(1f, 0f, 0f), HandNum = 3 });

            level.LoadLevelPrefab();

            Assert.True(level.LevelObj.IsAlive());
            Assert.Equal(new Vector3(1f, 0f, 0f), level.LevelObj.Transform.Position);
        });
    }
}
