namespace Lanefall.Game;

/// <summary>The state of a piece.</summary>
public enum ECubeState
{
    /// <summary>In the pool, or taken from it and not yet placed.</summary>
    None = 0,
    /// <summary>Lying in its gamer's wait area.</summary>
    InTheWaitArea = 1,
    /// <summary>Picked up (being dragged) or put on the launch line.</summary>
    WaitLoose = 2,
    /// <summary>Launched and travelling.</summary>
    Loose = 3,
    /// <summary>Halted by contact with an enemy unit.</summary>
    Battle = 4,
    /// <summary>Halted behind a friendly piece that is fighting or waiting.</summary>
    WaitBattle = 5,
}
