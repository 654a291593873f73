namespace Lanefall.Platform;

/// <summary>
/// A <see cref="RoutineSteps{T}"/> that also receives what it was started with, for routines of which a
/// component may run several at once, each with its own subject.
/// </summary>
public delegate RoutineStep RoutineSteps<in T, in TState>(T owner, TState state, int step) where T : Component where TState : class?;
