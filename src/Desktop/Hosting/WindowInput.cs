namespace Lanefall.Desktop.Hosting;

/// <summary>Which of the window's input reaches the world: a driver may own the pointer (the self-player) or all of it (a replay).</summary>
public enum WindowInput
{
    All,
    KeysOnly,
    None,
}
