/*
 * Each update asks GetNearEnemy for a target x, steps the chosen piece sideways towards it and
 * launches once the gap is below GameManager.Spacing. OnEnter makes sure there is a piece to
 * steer; an update that finds none alive hands control back to the root. Launches run through the
 * action machine, not directly on the piece.
 */
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Defend: follows the enemy's most advanced launched piece with the chosen piece and launches it there.</summary>
public sealed class AIGamer_Defend : BehaviorState
{
    public const string LogLine = "Defence state";

    private readonly StateAnnouncer _announce = new(LogLine);

    public AIGamer AI;

    public AIGamer_Defend(SceneObject master, ActionMachine am, BehaviorCondition.EType type, Func<bool>? cdn, BehaviorState? parent)
        : base(master, am, type, cdn, parent)
    {
        AI = AiStates.GamerOf(master);
    }

    public override void OnEnter()
    {
        _announce.Entered();
        AI.DefenceEntries++;
        AiStates.PickAndPutIfNoneChosen(AI, mAm);
    }

    public override void Update()
    {
        _announce.Running();
        if (!AI.Choice_Cube.IsAlive())
        {
            AI.AITreeToRoot();
            return;
        }
        var x = AI.GetNearEnemy();
        var tuning = AI.AI_Allaction;
        // A player more eager to attack turns to attack, but this update still follows the threat.
        if (tuning.Offensive_desire > tuning.Defensive_desire) AI.AiToState(nameof(AIGamer_Attack));
        if (!AI.Choice_Cube.IsAlive()) return;

        var p = AI.Choice_Cube.Transform.LocalPosition.X;
        if (x > p) AI.ChoiceCubeRightMove();
        else if (x < p) AI.ChoiceCubeLeftMove();
        else
        {
            // Reached only on an exact match, such as both at 4. This path returns to the root at
            // once, whereas the launch below returns through a 1.5 s timer.
            mAm.ChangeAction(EActionType.LooseCube);
            AI.AITreeToRoot();
            return;
        }

        // Measured after the step above, so a piece can move and launch in the same update.
        if (AI.Choice_Cube.IsAlive() && MathF.Abs(AI.Choice_Cube.Transform.LocalPosition.X - x) < GameManager.Spacing)
            AiStates.LaunchWithDelayedReturn(AI, mAm);
    }

    public override void OnExit() => _announce.Left();
}
