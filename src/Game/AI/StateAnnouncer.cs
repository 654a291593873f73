using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Writes a behaviour state's line once each time the state is entered, not every frame it runs.</summary>
internal sealed class StateAnnouncer(string line)
{
    private bool _said;

    public void Entered()
    {
        Debug.Log(line);
        _said = true;
    }

    public void Left() => _said = false;

    /// <summary>The root is current from the start without being entered; its first update stands for the entry.</summary>
    public void Running()
    {
        if (!_said) Entered();
    }
}
