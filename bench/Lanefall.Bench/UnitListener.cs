using Lanefall.Platform;

namespace Lanefall.Bench;

/// <summary>Hears the begin of a unit box's contacts, as a unit does.</summary>
internal sealed class UnitListener : Component
{
    public int Met { get; private set; }

    protected internal override void OnCollisionEnter(Collision collision) => Met++;
}
