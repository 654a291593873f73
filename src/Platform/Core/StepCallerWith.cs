namespace Lanefall.Platform;

/// <summary>Calls a <see cref="RoutineSteps{T, TState}"/> kept untyped; one delegate per pair of types, made once.</summary>
internal static class StepCaller<T, TState> where T : Component where TState : class?
{
    public static readonly Func<RoutineSlot, RoutineStep> Call =
        static slot => ((RoutineSteps<T, TState>)slot.Steps!)((T)slot.Owner, (TState)slot.State!, slot.Step);
}
