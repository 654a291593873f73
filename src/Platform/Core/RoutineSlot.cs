using System.Collections;

namespace Lanefall.Platform;

/// <summary>
/// What the runner keeps of one running routine. Reused for later routines once this one has ended and left the
/// runner's list; <see cref="Generation"/> tells the handles of earlier ones apart.
/// </summary>
internal sealed class RoutineSlot
{
    public int Generation;
    public Component Owner = null!;
    public string? Name;
    public bool IsRunning;

    /// <summary>The iterator that runs now: the routine itself, or the innermost one it yielded.</summary>
    public IEnumerator? Top;

    // The iterators waiting under the top one; most routines never nest, so it is made only when one does.
    private Stack<IEnumerator>? _below;

    /// <summary>A routine of numbered steps instead of an iterator, called through <see cref="Caller"/>.</summary>
    public Delegate? Steps;
    public Func<RoutineSlot, RoutineStep>? Caller;
    public object? State;
    public int Step;

    public double ResumeAt;
    public long ResumeFrame;

    /// <summary>Another routine this one yielded and waits for.</summary>
    public Coroutine WaitingFor;

    // The owner's routines, linked through their slots (a component runs a few at most), so that stopping them
    // neither searches every routine nor allocates.
    public RoutineSlot? NextOfOwner;

    public void Push(IEnumerator nested)
    {
        if (Top is not null) (_below ??= new()).Push(Top);
        Top = nested;
    }

    /// <summary>Ends the top iterator; false when it was the last.</summary>
    public bool Pop()
    {
        Top = _below is { Count: > 0 } ? _below.Pop() : null;
        return Top is not null;
    }

    /// <summary>Forgets the ended routine; its handles stay ended, and read so for good once the slot is reused.</summary>
    public void Clear()
    {
        Owner = null!;
        Name = null;
        IsRunning = false;
        Top = null;
        _below?.Clear();
        Steps = null;
        Caller = null;
        State = null;
        Step = 0;
        ResumeAt = 0;
        ResumeFrame = 0;
        WaitingFor = default;
        NextOfOwner = null;
    }
}
