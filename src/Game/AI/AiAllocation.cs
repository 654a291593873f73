namespace Lanefall.Game;

/// <summary>
/// The computer player's tuning, read from its configuration asset. The defaults are the shipped tuning: an
/// attack at about two judgements in three (sin 0.6 against draws up to 0.84), a defence whenever the enemy
/// moves and no attack was drawn (sin 1.1 is above every draw), a judgement every 2.75 s.
/// </summary>
public sealed class AiAllocation
{
    /// <summary>Kept with the asset; nothing reads it.</summary>
    public float _Smart = 0.5f;

    /// <summary>Attack inclination: an angle in radians whose sine is compared with a random draw, and a score.</summary>
    public float Offensive_desire = 0.6f;

    /// <summary>Defence inclination, used the same way.</summary>
    public float Defensive_desire = 1.1f;

    /// <summary>Seconds. An attack aims for at most this long; unless a judgement period is set, the behaviour is re-judged every five times this.</summary>
    public float Reaction_speed = 0.55f;

    /// <summary>Seconds between judgements of the behaviour; 0 (the shipped asset) means five reaction times.</summary>
    public float Judgement_period;

    /// <summary>The judgement period in force.</summary>
    public float JudgementEvery => JudgementOf(Judgement_period, Reaction_speed);

    /// <summary>A set period, or five reaction times when none is set (0).</summary>
    internal static float JudgementOf(float period, float reaction) => period > 0f ? period : 5f * reaction;
}
