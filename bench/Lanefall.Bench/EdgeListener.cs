using Lanefall.Platform;

namespace Lanefall.Bench;

/// <summary>Hears every contact of an edge box, as an outline segment does.</summary>
internal sealed class EdgeListener : Component
{
    public int Touching { get; private set; }

    protected internal override void OnCollisionEnter(Collision collision) => Touching++;
    protected internal override void OnCollisionStay(Collision collision) => _ = collision.GameObject;
    protected internal override void OnCollisionExit(Collision collision) => Touching--;
}
