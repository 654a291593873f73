namespace Lanefall.Platform;

/// <summary>Keeps every transition a world's input accepts, and every screen change, from now on.</summary>
public sealed class InputRecorder : IDisposable
{
    private readonly World _world;
    private bool _attached;

    public InputRecorder(World world, int seed)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        Recording = new InputRecording { Seed = seed };
        world.Input.Queued += OnQueued;
        world.Screen.Resized += OnResized;
        _attached = true;
    }

    public InputRecording Recording { get; }

    private void OnQueued(InputTransition t) => Recording.Transitions.Add(t);

    // The host sizes the screen before the steps of a frame: the change belongs to the coming frame.
    private void OnResized() =>
        Recording.ScreenChanges.Add(new ScreenChange(_world.Time.FrameCount + 1, _world.Screen.Width, _world.Screen.Height));

    /// <summary>Stops listening and marks where the run ended.</summary>
    public InputRecording Finish()
    {
        Dispose();
        Recording.EndFrame = _world.Time.FrameCount;
        return Recording;
    }

    public void Dispose()
    {
        if (!_attached) return;
        _world.Input.Queued -= OnQueued;
        _world.Screen.Resized -= OnResized;
        _attached = false;
    }
}
