/*
 * Overrides nothing of ActionState, so it adds only the gamer lookup, which throws when the master
 * carries no AIGamer.
 */
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Registered for completeness; no behaviour moves to it.</summary>
public sealed class AiGamer_Action_WaitLooseCube : ActionState
{
    public AIGamer AI;

    public AiGamer_Action_WaitLooseCube(EActionType type, ActionMachine am, SceneObject master, CharacterController? heroCon = null, ActionState? pnt = null, ActionState? cld = null)
        : base(type, am, master, heroCon, pnt, cld)
    {
        AI = AiStates.GamerOf(master);
    }
}
