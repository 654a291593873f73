namespace Lanefall.Platform;

/// <summary>
/// A timed routine written as numbered steps: called with its component and the step's number (0 first) and
/// answering what comes next. A static method, so that starting it makes no garbage (an iterator is a new object
/// at every start); the state that lives across steps belongs in the component.
/// </summary>
public delegate RoutineStep RoutineSteps<in T>(T owner, int step) where T : Component;
