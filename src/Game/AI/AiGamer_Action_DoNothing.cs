using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The resting action; every one-shot action comes back to it.</summary>
public sealed class AiGamer_Action_DoNothing : ActionState
{
    public AIGamer AI;

    public AiGamer_Action_DoNothing(EActionType type, ActionMachine am, SceneObject master, CharacterController? heroCon = null, ActionState? pnt = null, ActionState? cld = null)
        : base(type, am, master, heroCon, pnt, cld)
    {
        AI = AiStates.GamerOf(master);
    }
}
