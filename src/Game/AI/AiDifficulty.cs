namespace Lanefall.Game;

/// <summary>
/// How the computer player's pacing (its reaction time and judgement period) and eagerness (its desires to
/// attack and defend) climb with the level, per difficulty. Each difficulty lists anchor levels in rising
/// order; a level between two anchors blends them linearly, so the computer grows a little stronger at each
/// level instead of jumping at band edges. Before the first anchor the first one holds, from the last one (the
/// ceiling) on the last one does. The tree and actions stay the same.
/// </summary>
public sealed class AiDifficulty
{
    public AiDifficultyAnchor[] Easy = [];
    public AiDifficultyAnchor[] Normal = [];
    public AiDifficultyAnchor[] Hard = [];

    /// <summary>One tuning at every difficulty and level.</summary>
    public static AiDifficulty Flat(AiAllocation tuning) => new()
    {
        Easy = [AiDifficultyAnchor.Of(1, tuning)],
        Normal = [AiDifficultyAnchor.Of(1, tuning)],
        Hard = [AiDifficultyAnchor.Of(1, tuning)],
    };

    public AiDifficultyAnchor[] AnchorsOf(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Hard => Hard,
        _ => Normal,
    };

    /// <summary>The level from which <paramref name="difficulty"/> no longer changes: its last anchor.</summary>
    public int CeilingOf(Difficulty difficulty) => AnchorsOf(difficulty) is { Length: > 0 } a ? a[^1].Level : 1;

    /// <summary>The tuning at <paramref name="level"/>: its anchor's, or a blend of the two around it.</summary>
    public AiAllocation For(Difficulty difficulty, int level)
    {
        var anchors = AnchorsOf(difficulty);
        if (anchors.Length == 0) return new AiAllocation();
        var hi = Array.FindIndex(anchors, a => a.Level > level);
        if (hi == 0) return Tuning(anchors[0], anchors[0], 0f);
        if (hi < 0) return Tuning(anchors[^1], anchors[^1], 0f);
        var lo = anchors[hi - 1];
        var t = (level - lo.Level) / (float)(anchors[hi].Level - lo.Level);
        return Tuning(lo, anchors[hi], t);
    }

    private static AiAllocation Tuning(AiDifficultyAnchor a, AiDifficultyAnchor b, float t) => new()
    {
        Offensive_desire = Lerp(a.Offensive_desire, b.Offensive_desire, t),
        Defensive_desire = Lerp(a.Defensive_desire, b.Defensive_desire, t),
        Reaction_speed = Lerp(a.Reaction_speed, b.Reaction_speed, t),
        // Blended as periods, so an anchor that keeps the five reaction times blends with one that does not.
        Judgement_period = Lerp(a.JudgementEvery, b.JudgementEvery, t),
    };

    // Exact at t = 0, so an anchor's own level plays the anchor's own numbers.
    private static float Lerp(float a, float b, float t) => t == 0f ? a : a + (b - a) * t;
}
