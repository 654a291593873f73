/*
 * Runs wholly inside Enter: GetBigCube selects a slot, ChoiceCube takes it, and the machine is
 * sent on to DoNothing.
 */
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Chooses the biggest waiting piece, then rests.</summary>
public sealed class AiGamer_Action_PickCube : ActionState
{
    public AIGamer AI;

    public AiGamer_Action_PickCube(EActionType type, ActionMachine am, SceneObject master, CharacterController? heroCon = null, ActionState? pnt = null, ActionState? cld = null)
        : base(type, am, master, heroCon, pnt, cld)
    {
        AI = AiStates.GamerOf(master);
    }

    public override void Enter()
    {
        // Null when no slot is waiting, and the result is passed on unchecked.
        AI.NeedCurPutCube = AI.GetBigCube();
        AI.ChoiceCube(AI.NeedCurPutCube);
        mAm.ChangeAction(EActionType.DoNothing);
    }
}
