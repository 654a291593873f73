using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Attack: slides the chosen piece towards a random enemy lane and launches it, within the reaction time.</summary>
public sealed class AIGamer_Attack : BehaviorState
{
    public const string LogLine = "Attack state";

    private readonly StateAnnouncer _announce = new(LogLine);

    public AIGamer AI;
    public float _BestX;
    public float _time;

    public AIGamer_Attack(SceneObject master, ActionMachine am, BehaviorCondition.EType type, Func<bool>? cdn, BehaviorState? parent)
        : base(master, am, type, cdn, parent)
    {
        AI = AiStates.GamerOf(master);
    }

    public override void OnEnter()
    {
        _announce.Entered();
        AI.AttackEntries++;
        AiStates.PickAndPutIfNoneChosen(AI, mAm);
        _BestX = AI.GetAttackX();
        _time = 0f;
        if (_BestX == 0f) _BestX = 0.5f;
    }

    public override void Update()
    {
        _announce.Running();
        if (!AI.Choice_Cube.IsAlive())
        {
            AI.AITreeToRoot();
            return;
        }
        if (_time > AI.AI_Allaction.Reaction_speed)
        {
            AiStates.LaunchWithDelayedReturn(AI, mAm);
            return;
        }
        // A target of 0 is stored as 0.5 on entering (and ±0.5 taken for 0): the centre lane either way.
        if (MathF.Abs(_BestX) == 0.5f) _BestX = 0f;
        var p = AI.Choice_Cube.Transform.LocalPosition.X;
        if (MathF.Abs(p - _BestX) < GameManager.Spacing)
        {
            AiStates.LaunchWithDelayedReturn(AI, mAm);
            return;
        }
        if (p < _BestX) AI.ChoiceCubeRightMove();
        else if (p > _BestX) AI.ChoiceCubeLeftMove();
        _time += AI.World.Time.DeltaTime;
    }

    public override void OnExit() => _announce.Left();
}
