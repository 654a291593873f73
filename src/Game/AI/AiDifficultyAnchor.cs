namespace Lanefall.Game;

/// <summary>The computer player's tuning at one level of one difficulty; levels between anchors take a blend.</summary>
public sealed class AiDifficultyAnchor
{
    public int Level = 1;
    public float Offensive_desire = 0.6f;
    public float Defensive_desire = 1.1f;
    public float Reaction_speed = 0.55f;

    /// <summary>Seconds between judgements; 0 leaves it at five reaction times.</summary>
    public float Judgement_period;

    /// <summary>The judgement period this anchor means: its own, or five reaction times.</summary>
    public float JudgementEvery => AiAllocation.JudgementOf(Judgement_period, Reaction_speed);

    public static AiDifficultyAnchor Of(int level, AiAllocation tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        return new AiDifficultyAnchor
        {
            Level = level,
            Offensive_desire = tuning.Offensive_desire,
            Defensive_desire = tuning.Defensive_desire,
            Reaction_speed = tuning.Reaction_speed,
            Judgement_period = tuning.Judgement_period,
        };
    }
}
