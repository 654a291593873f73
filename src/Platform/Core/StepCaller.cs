namespace Lanefall.Platform;

/// <summary>Calls a <see cref="RoutineSteps{T}"/> kept untyped; one delegate per component type, made once.</summary>
internal static class StepCaller<T> where T : Component
{
    public static readonly Func<RoutineSlot, RoutineStep> Call =
        static slot => ((RoutineSteps<T>)slot.Steps!)((T)slot.Owner, slot.Step);
}
