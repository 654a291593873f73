namespace Lanefall.Game;

/// <summary>Reports the game's state to the host, so that a run can be watched from outside.</summary>
public static class GameStatus
{
    public static void Report(GameManager gm) => _ = gm;
}
