/*
 * Runs wholly inside Enter, handing the gamer's current Choice_Cube to GetCubeBack before the
 * machine goes on to DoNothing; the idle state requests it on entry and by random draw.
 */
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Takes the chosen piece back to the wait area, then rests.</summary>
public sealed class AiGamer_Action_PutCubeBack : ActionState
{
    public AIGamer AI;

    public AiGamer_Action_PutCubeBack(EActionType type, ActionMachine am, SceneObject master, CharacterController? heroCon = null, ActionState? pnt = null, ActionState? cld = null)
        : base(type, am, master, heroCon, pnt, cld)
    {
        AI = AiStates.GamerOf(master);
    }

    public override void Enter()
    {
        AI.GetCubeBack(AI.Choice_Cube);
        mAm.ChangeAction(EActionType.DoNothing);
    }
}
