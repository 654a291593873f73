/*
 * Checks that the computer player is tuned from the difficulty asset for the chosen difficulty and
 * level. Expected values are deserialized straight from the JSON assets, while actual ones come
 * from the AI's allocation and its running judge timer in a GameWorld. The tests cover a tuning
 * loaded at start-up, agreement between two assets, and a retune in the middle of a game.
 */
using System.Text.Json;
using Frame;

namespace Lanefall.Game.Tests;

public sealed class DifficultyTests
{
    /// <summary>
    /// System.Text.Json skips public fields unless told otherwise, and values held in fields would
    /// then silently keep their defaults.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private static T Asset<T>(string path) =>
        JsonSerializer.Deserialize<T>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", path + ".json")), Json)!;

    [Theory]
    [InlineData(Difficulty.Easy, 1)]
    [InlineData(Difficulty.Normal, 1)]
    [InlineData(Difficulty.Normal, 4)]
    [InlineData(Difficulty.Normal, 5)]
    [InlineData(Difficulty.Normal, 40)]
    [InlineData(Difficulty.Hard, 3)]
    [InlineData(Difficulty.Hard, 12)]
    public void The_computer_plays_with_the_numbers_of_its_difficulty_and_level(Difficulty difficulty, int level)
    {
        // This world only supplies a data directory. Using declarations dispose in reverse order,
        // so g is gone before the world whose directory it reads. Both files must be written
        // before g is built.
        using var dir = new GameWorld();
        File.WriteAllText(Path.Combine(dir.DataDir, GameSettings.FileName), $"{{\"Difficulty\":\"{difficulty}\"}}");
        File.WriteAllText(Path.Combine(dir.DataDir, "PlayerData.txt"), $"{{\"Coins\":1000,\"Level\":{level},\"MinLevel\":0}}");
        using var g = new GameWorld(dataDir: dir.DataDir);

        // Picks the band by hand, as the one with the highest FromLevel not above the level,
        // instead of calling For(difficulty, level). With bands starting at 1 and 5, level 4 would
        // take the first and level 40 the second.
        var band = Asset<AiDifficulty>(GameAssets.AiDifficultyPath).Bands.Where(b => b.FromLevel <= level).MaxBy(b => b.FromLevel)!;
        var want = band.For(difficulty);
        var got = g.Ai.AI_Allaction;
        Assert.Equal((want.Offensive_desire, want.Defensive_desire, want.Reaction_speed), (got.Offensive_desire, got.Defensive_desire, got.Reaction_speed));
        // The judge timer runs at five times Reaction_speed, so a value of 0.4 gives an interval
        // of 2.
        Assert.Equal(want.Reaction_speed * 5f, g.Run(() => JudgeInterval()));
    }

    [Fact]
    public void Normal_from_level_5_is_the_shipped_tuning()
    {
        var shipped = Asset<AiAllocation>(GameAssets.AiAllocationPath);
        var normal = Asset<AiDifficulty>(GameAssets.AiDifficultyPath).For(Difficulty.Normal, 5);
        Assert.Equal((shipped.Offensive_desire, shipped.Defensive_desire, shipped.Reaction_speed),
            (normal.Offensive_desire, normal.Defensive_desire, normal.Reaction_speed));
    }

    [Fact]
    public void A_change_of_difficulty_or_level_retunes_the_computer_at_once()
    {
        using var g = new GameWorld();
        g.StartGame();
        var asset = Asset<AiDifficulty>(GameAssets.AiDifficultyPath);
        // No tick follows the change, so the timer must be retuned within the call itself.
        g.Run(() => g.Gm.Settings.Change(s => s.Difficulty = Difficulty.Hard));
        Assert.Equal(asset.For(Difficulty.Hard, 1).Reaction_speed * 5f, g.Run(() => JudgeInterval()));

        // Two steps take the fresh player from level 1 to 3, and the difficulty set above has to
        // survive them.
        g.Run(() => g.Gm.NextLevel(default));
        g.Run(() => g.Gm.NextLevel(default));
        Assert.Equal(asset.For(Difficulty.Hard, 3).Offensive_desire, g.Ai.AI_Allaction.Offensive_desire);
        Assert.Equal(asset.For(Difficulty.Hard, 3).Reaction_speed * 5f, g.Run(() => JudgeInterval()));
    }

    /// <summary>
    /// Must be called inside g.Run because it goes through the TimerMgr singleton. It throws if the
    /// judge timer is not registered.
    /// </summary>
    private static float JudgeInterval() => TimerMgr.Instance.Find(AIGamer.JudgeTimerKey)!.time;
}
