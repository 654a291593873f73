/*
 * Runs wholly inside Enter, handing the gamer's current Choice_Cube to PutCube and then sending
 * the machine on to DoNothing.
 */
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Puts the chosen piece on the launch line, then rests.</summary>
public sealed class AiGamer_Action_PutCube : ActionState
{
    public AIGamer AI;

    public AiGamer_Action_PutCube(EActionType type, ActionMachine am, SceneObject master, CharacterController? heroCon = null, ActionState? pnt = null, ActionState? cld = null)
        : base(type, am, master, heroCon, pnt, cld)
    {
        AI = AiStates.GamerOf(master);
    }

    public override void Enter()
    {
        // Choice_Cube is read here, on entry, so PickCube has to run first.
        AI.PutCube(AI.Choice_Cube);
        mAm.ChangeAction(EActionType.DoNothing);
    }
}
