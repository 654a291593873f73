namespace Lanefall.Game;

/// <summary>The computer player's tuning, read from its configuration asset.</summary>
public sealed class AiAllocation
{
    /// <summary>Kept with the asset; nothing reads it.</summary>
    public float _Smart;

    /// <summary>Attack inclination: an angle in radians whose sine is compared with a random draw, and a score.</summary>
    public float Offensive_desire;

    /// <summary>Defence inclination, used the same way.</summary>
    public float Defensive_desire;

    /// <summary>Seconds. The behaviour is re-judged every five times this; an attack aims for at most this long.</summary>
    public float Reaction_speed = 0.4f;
}
