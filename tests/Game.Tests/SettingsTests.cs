/*
 * Checks that settings persist in a file of their own and that bad content leads to defaults or to
 * values within range. Settings are loaded when a game is built, so the tests use two GameWorlds
 * over one data directory: the first provides the directory, and the second shows what is read
 * from it.
 */
namespace Lanefall.Game.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void Changed_settings_survive_a_restart_and_leave_the_save_file_alone()
    {
        using var first = new GameWorld();
        first.Run(() => first.Gm.Settings.Change(s =>
        {
            // The values differ from the defaults, so a setting that was not stored would show in
            // the second game.
            s.EffectsVolume = 0.25f;
            s.MusicVolume = 0f;
            s.Muted = true;
            s.Fullscreen = true;
            s.Difficulty = Difficulty.Hard;
            s.ShowFps = true;
            s.HintSeen = true;
        }));
        Assert.False(File.Exists(Path.Combine(first.DataDir, "PlayerData.txt")));

        // The first game is still open here, so the second can only find what Change has already
        // written to disk.
        using var second = new GameWorld(dataDir: first.DataDir);
        var s = second.Gm.Settings;
        Assert.Equal((0.25f, 0f, true, true, Difficulty.Hard, true, true),
            (s.EffectsVolume, s.MusicVolume, s.Muted, s.Fullscreen, s.Difficulty, s.ShowFps, s.HintSeen));
    }

    /// <summary>
    /// Covers broken syntax, valid JSON that is not an object, an unknown name, a number outside
    /// the enum and a value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"Difficulty\":\"Insane\"}")]
    [InlineData("{\"Difficulty\":7}")]
    [InlineData("{\"Muted\":\"yes\"}")]
    public void A_damaged_settings_file_gives_the_defaults_and_one_log_line(string content)
    {
        using var dir = new GameWorld();
        File.WriteAllText(Path.Combine(dir.DataDir, GameSettings.FileName), content);

        using var g = new GameWorld(dataDir: dir.DataDir);
        var s = g.Gm.Settings;
        Assert.Equal((0.8f, 0.5f, false, Difficulty.Normal, false), (s.EffectsVolume, s.MusicVolume, s.Muted, s.Difficulty, s.HintSeen));
        Assert.Single(g.World.Log.Lines, l => l.Contains("Settings file", StringComparison.Ordinal));

        // The next change writes a whole file again.
        g.Run(() => s.Change(x => x.HintSeen = true));
        // Loads straight from disk, which proves that the damaged text was replaced by a readable
        // file.
        Assert.True(GameSettings.Load(Path.Combine(dir.DataDir, GameSettings.FileName), g.World.Log).HintSeen);
    }

    [Fact]
    public void Volumes_from_a_hand_edited_file_are_kept_within_range()
    {
        using var dir = new GameWorld();
        File.WriteAllText(Path.Combine(dir.DataDir, GameSettings.FileName), "{\"EffectsVolume\":7,\"MusicVolume\":-2}");
        using var g = new GameWorld(dataDir: dir.DataDir);
        // 7 is lowered to 1 and -2 raised to 0; neither falls back to its default of 0.8 or 0.5.
        Assert.Equal((1f, 0f), (g.Gm.Settings.EffectsVolume, g.Gm.Settings.MusicVolume));
    }
}
