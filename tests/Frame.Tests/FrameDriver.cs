using Lanefall.Platform;

namespace Frame.Tests;

/// <summary>Stands in for the game manager: delivers events, then advances timers, once per frame tick.</summary>
internal sealed class FrameDriver : Component
{
    public static FrameDriver In(World world) => new SceneObject(world, "Driver").AddComponent<FrameDriver>();

    protected override void Update()
    {
        EventSystem.Instance.Update();
        TimerMgr.Instance.Update();
    }
}
