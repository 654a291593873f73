/*
 * Compares the computer's tuning with the ramp of anchors it comes from. Some tests read the
 * shipped JSON files directly and use AiDifficulty.For as the expected value, both for the ramp's
 * shape and for what a running game applies. Others build a small ramp by hand, to pin down the
 * blending between anchors and the mending of bad data. In a running game the judgement period is
 * checked twice over, on the tuning object and on the timer that JudgeInterval finds.
 */
using System.Text.Json;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class DifficultyTests
{
    /// <summary>
    /// System.Text.Json skips public fields by default; a value held in one would silently keep its
    /// default without this option.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>
    /// Reads the file from the test's output folder, past the world's resources and the mending in
    /// GameAssets, so expected values are the raw shipped ones. A missing file throws.
    /// </summary>
    private static T Asset<T>(string path) =>
        JsonSerializer.Deserialize<T>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", path + ".json")), Json)!;

    private static AiDifficulty Shipped() => Asset<AiDifficulty>(GameAssets.AiDifficultyPath);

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
        // This first world only supplies a data folder. The settings and the save must be in it
        // before the second world is built on the same folder, since that is when the difficulty
        // and level under test have to be picked up.
        using var dir = new GameWorld();
        File.WriteAllText(Path.Combine(dir.DataDir, GameSettings.FileName), $"{{\"Difficulty\":\"{difficulty}\"}}");
        File.WriteAllText(Path.Combine(dir.DataDir, "PlayerData.txt"), $"{{\"Coins\":1000,\"Level\":{level},\"MinLevel\":0}}");
        using var g = new GameWorld(dataDir: dir.DataDir);

        var want = Shipped().For(difficulty, level);
        var got = g.Ai.AI_Allaction;
        Assert.Equal((want.Offensive_desire, want.Defensive_desire, want.Reaction_speed, want.JudgementEvery),
            (got.Offensive_desire, got.Defensive_desire, got.Reaction_speed, got.JudgementEvery));
        // The tuning object alone proves little if the timer was started with another period, so
        // the running timer is checked too.
        Assert.Equal(want.JudgementEvery, g.Run(() => JudgeInterval()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(70)]
    public void Hard_from_its_ceiling_on_is_the_shipped_tuning(int levelsPastTheCeiling)
    {
        var shipped = Asset<AiAllocation>(GameAssets.AiAllocationPath);
        var asset = Shipped();
        // Starts from the asset's own ceiling, so moving the last anchor does not break the test
        // as long as the final values match the shipped allocation.
        var hard = asset.For(Difficulty.Hard, asset.CeilingOf(Difficulty.Hard) + levelsPastTheCeiling);
        Assert.Equal((shipped.Offensive_desire, shipped.Defensive_desire, shipped.Reaction_speed, shipped.JudgementEvery),
            (hard.Offensive_desire, hard.Defensive_desire, hard.Reaction_speed, hard.JudgementEvery));
    }

    [Theory]
    [InlineData(Difficulty.Easy)]
    [InlineData(Difficulty.Normal)]
    [InlineData(Difficulty.Hard)]
    public void The_shipped_ramp_climbs_a_little_at_every_level_without_jumps(Difficulty difficulty)
    {
        var asset = Shipped();
        Assert.True(asset.CeilingOf(difficulty) >= 25, $"{difficulty} stops climbing at level {asset.CeilingOf(difficulty)}");
        var before = asset.For(difficulty, 1);
        // Runs well past the minimum ceiling of 25, so the join between the climbing part and the
        // flat part is covered as well.
        for (var level = 2; level <= 60; level++)
        {
            var now = asset.For(difficulty, level);
            // A band edge would show as one big step; a blend moves each knob by a small part of its range.
            Assert.True(MathF.Abs(now.JudgementEvery - before.JudgementEvery) <= 0.2f, $"{difficulty} judgement period jumps at level {level}");
            Assert.True(MathF.Abs(now.Reaction_speed - before.Reaction_speed) <= 0.05f, $"{difficulty} reaction jumps at level {level}");
            Assert.True(MathF.Abs(now.Offensive_desire - before.Offensive_desire) <= 0.05f, $"{difficulty} attack desire jumps at level {level}");
            Assert.True(MathF.Abs(now.Defensive_desire - before.Defensive_desire) <= 0.1f, $"{difficulty} defence desire jumps at level {level}");
            // The computer never slows down as the player climbs.
            Assert.True(now.JudgementEvery <= before.JudgementEvery, $"{difficulty} judges less often at level {level}");
            // Each level is measured against the one just below it; without this line the limits
            // would apply to the whole climb from level 1.
            before = now;
        }
    }

    [Fact]
    public void The_shipped_ramp_goes_from_easy_to_hard_at_every_level()
    {
        var asset = Shipped();
        for (var level = 1; level <= 60; level++)
        {
            var easy = asset.For(Difficulty.Easy, level).JudgementEvery;
            var normal = asset.For(Difficulty.Normal, level).JudgementEvery;
            var hard = asset.For(Difficulty.Hard, level).JudgementEvery;
            // A shorter period means more frequent judgements, so easy must have the longest. The
            // comparison is strict: two difficulties that meet at some level fail.
            Assert.True(easy > normal && normal > hard, $"level {level}: {easy}, {normal}, {hard}");
        }
    }

    [Theory]
    [InlineData(-3, 2f, 0.1f, 8f)] // before the first anchor: the first anchor
    [InlineData(1, 2f, 0.1f, 8f)]
    [InlineData(2, 2f, 0.1f, 8f)]
    [InlineData(6, 1.5f, 0.35f, 6.5f)] // halfway between the anchors of levels 2 and 10
    [InlineData(10, 1f, 0.6f, 5f)]
    [InlineData(15, 0.8f, 0.7f, 4f)] // the last anchor sets no period: five reaction times, 3 s
    [InlineData(20, 0.6f, 0.8f, 3f)]
    [InlineData(500, 0.6f, 0.8f, 3f)] // from the ceiling on: the last anchor
    public void A_level_between_two_anchors_blends_them_linearly(int level, float reaction, float offensive, float period)
    {
        // Level 6 lies (6 - 2) / (10 - 2) = 0.5 of the way, so reaction 2 to 1 gives 1.5, desire
        // 0.1 to 0.6 gives 0.35 and period 8 to 5 gives 6.5. Level 15 is halfway between periods 5
        // and 3, which gives 4.
        var ramp = new AiDifficulty
        {
            Normal =
            [
                new AiDifficultyAnchor { Level = 2, Reaction_speed = 2f, Offensive_desire = 0.1f, Defensive_desire = 1.5f, Judgement_period = 8f },
                new AiDifficultyAnchor { Level = 10, Reaction_speed = 1f, Offensive_desire = 0.6f, Defensive_desire = 1.5f, Judgement_period = 5f },
                new AiDifficultyAnchor { Level = 20, Reaction_speed = 0.6f, Offensive_desire = 0.8f, Defensive_desire = 1.5f },
            ],
        };
        var t = ramp.For(Difficulty.Normal, level);
        Assert.Equal(reaction, t.Reaction_speed, 4);
        Assert.Equal(offensive, t.Offensive_desire, 4);
        // All three anchors share this value, so blending and clamping must both leave it
        // unchanged.
        Assert.Equal(1.5f, t.Defensive_desire, 4);
        Assert.Equal(period, t.JudgementEvery, 4);
    }

    [Fact]
    public void A_damaged_ramp_is_put_in_order_and_mended_with_a_line_for_each_fault()
    {
        var world = new World();
        using var current = world.MakeCurrent();
        var shipped = new AiAllocation();
        // The allocation is registered beside the ramp because mending falls back on it: a desire
        // that is not a number and a difficulty without anchors both take their values from here.
        world.Resources.SetAsset(GameAssets.AiAllocationPath, shipped);
        // Easy holds one fault of each kind: anchors out of order, a negative period, a null
        // entry, a NaN and a repeated level. Normal is null, and Hard is not set at all.
        world.Resources.SetAsset(GameAssets.AiDifficultyPath, new AiDifficulty
        {
            Easy =
            [
                new AiDifficultyAnchor { Level = 10, Reaction_speed = 1f, Judgement_period = -4f },
                null!,
                new AiDifficultyAnchor { Level = 1, Reaction_speed = 2f, Offensive_desire = float.NaN },
                new AiDifficultyAnchor { Level = 10, Reaction_speed = 9f },
            ],
            Normal = null!,
        });
        var ramp = GameAssets.AiDifficulty(world);
        var lines = world.Log.Lines;

        // The null entry and the second level 10 are gone, and the rest is sorted by level.
        Assert.Equal([1, 10], ramp.Easy.Select(a => a.Level));
        Assert.Equal((2f, shipped.Offensive_desire), (ramp.Easy[0].Reaction_speed, ramp.Easy[0].Offensive_desire));
        // Reaction 1, not 9, shows that the first of two anchors with the same level wins. The
        // period of -4 is dropped for five reaction times, 5 * 1 = 5.
        Assert.Equal((1f, 5f), (ramp.Easy[1].Reaction_speed, ramp.Easy[1].JudgementEvery));
        Assert.Equal(shipped.JudgementEvery, ramp.For(Difficulty.Normal, 7).JudgementEvery);
        Assert.Equal(shipped.JudgementEvery, ramp.For(Difficulty.Hard, 7).JudgementEvery);
        // The log counts positions in the list as it was written, before sorting: the level 1
        // anchor is reported as Easy[2] although it ends up first.
        Assert.Contains(lines, l => l.Contains("Easy[0].Judgement_period", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Easy[2].Offensive_desire", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Easy[3].Level", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Normal has no anchors", StringComparison.Ordinal));
    }

    [Fact]
    public void A_change_of_difficulty_or_level_retunes_the_computer_at_once()
    {
        using var g = new GameWorld();
        g.StartGame();
        var asset = Shipped();
        // The change is made on a board already in play, and the timer is read with no tick in
        // between, so the new period has to be applied within the change itself.
        g.Run(() => GameSettings.Of(g.World).Change(s => s.Difficulty = Difficulty.Hard));
        Assert.Equal(asset.For(Difficulty.Hard, 1).JudgementEvery, g.Run(() => JudgeInterval()));

        // Two steps take the new game from level 1 to level 3.
        g.Run(() => g.Gm.NextLevel(default));
        g.Run(() => g.Gm.NextLevel(default));
        Assert.Equal(asset.For(Difficulty.Hard, 3).Offensive_desire, g.Ai.AI_Allaction.Offensive_desire);
        Assert.Equal(asset.For(Difficulty.Hard, 3).JudgementEvery, g.Run(() => JudgeInterval()));
    }

    /// <summary>
    /// Goes through TimerMgr.Instance, so callers wrap it in g.Run to reach the timers of their own
    /// world. With no judgement timer running it throws instead of returning a default.
    /// </summary>
    private static float JudgeInterval() => TimerMgr.Instance.Find(AIGamer.JudgeTimerKey)!.time;
}
