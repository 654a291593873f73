namespace Lanefall.Platform;

/// <summary>What a routine written as numbered steps (<see cref="RoutineSteps{T}"/>) does after a step.</summary>
public readonly struct RoutineStep
{
    private RoutineStep(Kinds kind, float seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    internal enum Kinds : byte
    {
        NextFrame,
        Seconds,
        Repeat,
        End,
    }

    internal Kinds Kind { get; }
    internal float Seconds { get; }

    /// <summary>The next step runs in the next frame, as after <c>yield return null</c>.</summary>
    public static RoutineStep NextFrame => default;

    /// <summary>The next step runs once <paramref name="seconds"/> of world time have passed, as after yielding a <see cref="WaitForSeconds"/>.</summary>
    public static RoutineStep Wait(float seconds) => new(Kinds.Seconds, seconds);

    /// <summary>The same step runs again in the next frame: a loop that yields a frame per turn.</summary>
    public static RoutineStep Repeat => new(Kinds.Repeat, 0f);

    /// <summary>The routine is over, as when an iterator ends or breaks.</summary>
    public static RoutineStep End => new(Kinds.End, 0f);
}
