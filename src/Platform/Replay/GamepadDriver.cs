namespace Lanefall.Platform;

/// <summary>Samples a gamepad before each frame and queues what changed on the world's input.</summary>
public sealed class GamepadDriver(World world, IGamepadSource source) : IFrameDriver
{
    private readonly GamepadReader _reader = new();

    public void BeforeStep(long frame) => _reader.Feed(world.Input, source);
}
