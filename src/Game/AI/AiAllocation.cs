namespace Lanefall.Game;

/// <summary>The computer player's tuning.</summary>
public sealed class AiAllocation
{
    public float _Smart;

    /// <summary>Attack inclination, an angle in radians whose sine is compared with a random draw.</summary>
    public float Offensive_desire;

    public float Defensive_desire;

    /// <summary>Seconds; the behaviour is re-judged every five times this.</summary>
    public float Reaction_speed = 0.4f;
}
