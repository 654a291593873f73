namespace Lanefall.Game;

/// <summary>The state of a unit; shares names with <see cref="ECubeState"/> but not values.</summary>
public enum EBaseCubeState
{
    None = 0,
    InTheWaitArea = 1,
    InTheFrontArae = 2,
    WaitTheLoose = 3,
    Loose = 4,
    Battle = 5,
    WaitBattle = 6,
}
