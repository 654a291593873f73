using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Steps shared by the computer player's behaviour states.</summary>
internal static class AiStates
{
    public const float PutNewCubeDelay = 1.5f;

    public static AIGamer GamerOf(SceneObject master) =>
        master.GetComponent<AIGamer>() ?? throw new InvalidOperationException(master.Name + " carries no AIGamer.");

    /// <summary>Chooses the biggest piece and puts it on the launch line, unless one is chosen already.</summary>
    public static void PickAndPutIfNoneChosen(AIGamer ai, ActionMachine am)
    {
        if (ai.Choice_Cube.IsAlive()) return;
        am.ChangeAction(EActionType.PickCube);
        am.ChangeAction(EActionType.PutCube);
    }

    /// <summary>
    /// Launches the chosen piece and comes back to the root 1.5 s later, game or no game. Attack and defence
    /// share the key, so a launch while a return is pending adds no second one.
    /// </summary>
    public static void LaunchWithDelayedReturn(AIGamer ai, ActionMachine am)
    {
        am.ChangeAction(EActionType.LooseCube);
        TimerMgr.Instance.AddTimer(ai.DelayedReturn());
    }
}
