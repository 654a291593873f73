using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Launches the chosen piece (or takes it back when it may not land), then rests.</summary>
public sealed class AiGamer_Action_LooseCube : ActionState
{
    public AIGamer AI;

    public AiGamer_Action_LooseCube(EActionType type, ActionMachine am, SceneObject master, CharacterController? heroCon = null, ActionState? pnt = null, ActionState? cld = null)
        : base(type, am, master, heroCon, pnt, cld)
    {
        AI = AiStates.GamerOf(master);
    }

    public override void Enter()
    {
        AI.LooseChoiceCube(AI.Choice_Cube);
        mAm.ChangeAction(EActionType.DoNothing);
    }
}
