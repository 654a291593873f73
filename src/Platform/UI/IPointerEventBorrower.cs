namespace Lanefall.Platform;

/// <summary>
/// A pointer handler that reads each event only while it handles it. It is lent a copy the event system reuses,
/// instead of a fresh one it could keep, so that dragging across the board makes no garbage.
/// </summary>
public interface IPointerEventBorrower;
