using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The computer player. For now it only keeps its wall, formation and wait area.</summary>
public class AIGamer : CGamer
{
    public AiAllocation? AIAllaction;

    public AiAllocation? AI_Allaction => AIAllaction;

    protected override void Update() => GameUpdate();

    public override void GameUpdate()
    {
        if (!GameManager.IsGameRunning) return;
        Win_Lost_Check();
        base.GameUpdate();
    }
}
