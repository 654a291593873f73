using System.Collections;

namespace Lanefall.Platform;

/// <summary>A running timed routine; hold it to stop that one routine.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(routine);
    }

    public Component Owner { get; }
    public string? Name { get; }
    public bool IsRunning { get; internal set; } = true;
    internal Stack<IEnumerator> Stack { get; } = new();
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
