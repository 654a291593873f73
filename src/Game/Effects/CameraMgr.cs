using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Keeps the camera turned towards a point of the board.</summary>
public sealed class CameraMgr : Component
{
    public Transform? LookPoint;

    protected override void Update()
    {
        if (LookPoint.IsAlive()) Transform.LookAt(LookPoint.Position);
    }
}
