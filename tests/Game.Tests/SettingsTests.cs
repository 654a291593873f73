/*
 * Checks how the settings live on disk by starting worlds on the data directory of an earlier one.
 * A test either changes settings through Change or writes the file by hand, and then starts a
 * second world, or calls GameSettings.Load, to see what a later run would find. Failing disks are
 * played through the static AtomicFile.OpenOverride.
 */
using Frame;

namespace Lanefall.Game.Tests;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The override is static and outlives the test that set it; left in place, it would make
    /// writes in later tests fail too. The test runner calls this after each test.
    /// </summary>
    public void Dispose() => AtomicFile.OpenOverride = null;

    [Fact]
    public void Changed_settings_survive_a_restart_and_leave_the_save_file_alone()
    {
        using var first = new GameWorld();
        // The volumes, Muted, Difficulty and HintSeen are set away from their defaults (0.8, 0.5,
        // false, Normal, false), so a second world that fell back to the defaults could not pass.
        first.Run(() => GameSettings.Of(first.World).Change(s =>
        {
            s.EffectsVolume = 0.25f;
            s.MusicVolume = 0f;
            s.Muted = true;
            s.Fullscreen = true;
            s.Difficulty = Difficulty.Hard;
            s.ShowFps = true;
            s.HintSeen = true;
        }));
        Assert.False(File.Exists(Path.Combine(first.DataDir, "PlayerData.txt")));

        using var second = new GameWorld(dataDir: first.DataDir);
        var s = GameSettings.Of(second.World);
        Assert.Equal((0.25f, 0f, true, true, Difficulty.Hard, true, true),
            (s.EffectsVolume, s.MusicVolume, s.Muted, s.Fullscreen, s.Difficulty, s.ShowFps, s.HintSeen));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"Difficulty\":\"Insane\"}")]
    [InlineData("{\"Difficulty\":7}")]
    [InlineData("{\"Muted\":\"yes\"}")]
    public void A_damaged_settings_file_gives_the_defaults_and_one_log_line(string content)
    {
        // Serves only to provide a data directory. The damaged file is written after this world is
        // built, so the next world is the one that meets it on loading.
        using var dir = new GameWorld();
        File.WriteAllText(Path.Combine(dir.DataDir, GameSettings.FileName), content);

        using var g = new GameWorld(dataDir: dir.DataDir);
        var s = GameSettings.Of(g.World);
        Assert.Equal((0.8f, 0.5f, false, Difficulty.Normal, false), (s.EffectsVolume, s.MusicVolume, s.Muted, s.Difficulty, s.HintSeen));
        // Single fails on no line as well as on two, so the damage must be reported and not
        // repeated.
        Assert.Single(g.World.Log.Lines, l => l.Contains("Settings file", StringComparison.Ordinal));
        // What the player had is kept before anything is written in its place.
        Assert.Equal(content, File.ReadAllText(Path.Combine(dir.DataDir, GameSettings.FileName + ".damaged")));

        // The next change writes a whole file again.
        g.Run(() => s.Change(x => x.HintSeen = true));
        Assert.True(GameSettings.Load(Path.Combine(dir.DataDir, GameSettings.FileName), g.World.Log).HintSeen);
    }

    [Fact]
    public void Damaged_settings_files_are_kept_three_deep_like_damaged_saves()
    {
        using var dir = new GameWorld();
        var file = Path.Combine(dir.DataDir, GameSettings.FileName);
        // Each run damages the file, starts a world that sets the damaged text aside, and then
        // writes a whole file through Change. Older copies move down one place each time: after
        // run 4 the texts of runs 4, 3 and 2 remain, and that of run 1 is gone.
        for (var run = 1; run <= 4; run++)
        {
            File.WriteAllText(file, $"{{ damaged {run}");
            using var g = new GameWorld(dataDir: dir.DataDir);
            g.Run(() => GameSettings.Of(g.World).Change(x => x.Muted = true));
        }

        Assert.Equal("{ damaged 4", File.ReadAllText(file + ".damaged"));
        Assert.Equal("{ damaged 3", File.ReadAllText(file + ".damaged.1"));
        Assert.Equal("{ damaged 2", File.ReadAllText(file + ".damaged.2"));
        Assert.False(File.Exists(file + ".damaged.3"));
        Assert.True(GameSettings.Load(file, dir.World.Log).Muted);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_written_is_logged_once_for_each_cause()
    {
        using var g = new GameWorld();
        // The second argument is the error's HResult, which has a different value on Windows than
        // elsewhere for the same full disk.
        var cause = new IOException("No space left on device", OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28);
        // The lambda captures the variable and not its present value, so assigning a new exception
        // to cause below changes what is thrown without setting the override again.
        AtomicFile.OpenOverride = _ => throw cause;

        // Ten presses of the mute key on a full disk, then the disk refuses in another way.
        for (var i = 0; i < 10; i++) g.Run(() => GameSettings.Of(g.World).Change(x => x.Muted = !x.Muted));
        cause = new IOException("Input/output error", 5);
        // With the ten before, this makes thirteen flips from an unmuted start. The number is odd,
        // so Muted ends true only if a failed write does not undo the change in memory.
        for (var i = 0; i < 3; i++) g.Run(() => GameSettings.Of(g.World).Change(x => x.Muted = !x.Muted));

        var failures = g.World.Log.Lines.Where(l => l.StartsWith("Cannot write the settings file", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, failures.Count);
        Assert.Contains("disk full", failures[0], StringComparison.Ordinal);
        Assert.Contains("Input/output error", failures[1], StringComparison.Ordinal);
        // The settings in memory still follow every press.
        Assert.True(GameSettings.Of(g.World).Muted);
    }

    [Fact]
    public void Volumes_from_a_hand_edited_file_are_kept_within_range()
    {
        using var dir = new GameWorld();
        File.WriteAllText(Path.Combine(dir.DataDir, GameSettings.FileName), "{\"EffectsVolume\":7,\"MusicVolume\":-2}");
        using var g = new GameWorld(dataDir: dir.DataDir);
        // Values past either end are brought to the nearest limit, 7 to 1 and -2 to 0, and not
        // replaced by the defaults.
        Assert.Equal((1f, 0f), (GameSettings.Of(g.World).EffectsVolume, GameSettings.Of(g.World).MusicVolume));
    }
}
