using System.Collections;

namespace Lanefall.Platform;

/// <summary>A running timed routine; hold it to stop that one routine.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Name = name;
        Top = routine;
    }

    public Component Owner { get; }
    public string? Name { get; }
    public bool IsRunning { get; internal set; } = true;
    /// <summary>The iterator that runs now: the routine itself, or the innermost one it yielded.</summary>
    internal IEnumerator? Top { get; private set; }

    // The iterators waiting under the top one; most routines never nest, so it is made only when one does.
    private Stack<IEnumerator>? _below;

    internal void Push(IEnumerator nested)
    {
        if (Top is not null) (_below ??= new()).Push(Top);
        Top = nested;
    }

    /// <summary>Ends the top iterator; false when it was the last.</summary>
    internal bool Pop()
    {
        Top = _below is { Count: > 0 } ? _below.Pop() : null;
        return Top is not null;
    }
    internal double ResumeAt { get; set; }
    internal long ResumeFrame { get; set; }

    /// <summary>Another routine this one yielded and waits for.</summary>
    internal Coroutine? WaitingFor { get; set; }
}

/// <summary>Yield this from a routine to wait a number of seconds of world time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
