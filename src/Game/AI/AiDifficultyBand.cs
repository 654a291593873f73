namespace Lanefall.Game;

/// <summary>The computer player's tuning per difficulty from one level on, up to the next band.</summary>
public sealed class AiDifficultyBand
{
    public int FromLevel = 1;
    public AiAllocation Easy = new();
    public AiAllocation Normal = new();
    public AiAllocation Hard = new();

    public AiAllocation For(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Hard => Hard,
        _ => Normal,
    };
}
