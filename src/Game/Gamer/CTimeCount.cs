namespace Lanefall.Game;

/// <summary>One countdown towards the refill of an emptied wait slot.</summary>
public sealed class CTimeCount(float MaxTime)
{
    public float MaxTime = MaxTime;
    public float CurTime;
}
