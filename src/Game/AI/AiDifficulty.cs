namespace Lanefall.Game;

/// <summary>
/// How the computer player's pacing (its reaction time) and eagerness (its desires to attack and defend)
/// ramp with the level, per difficulty. Read from a configuration asset; the tree and actions stay the same.
/// </summary>
public sealed class AiDifficulty
{
    public AiDifficultyBand[] Bands = [];

    /// <summary>The tuning of the last band that starts at or below <paramref name="level"/> (the first band below it).</summary>
    public AiAllocation For(Difficulty difficulty, int level)
    {
        if (Bands.Length == 0) return new AiAllocation();
        var band = Bands[0];
        foreach (var b in Bands)
            if (b.FromLevel <= level && b.FromLevel >= band.FromLevel) band = b;
        return band.For(difficulty);
    }
}
