namespace Lanefall.Platform;

/// <summary>Plays a recording back: before each frame it queues the transitions and screen changes recorded for it.</summary>
public sealed class InputReplay(World world, InputRecording recording) : IFrameDriver
{
    private int _nextTransition;
    private int _nextScreen;

    /// <summary>True once every recorded frame has been played.</summary>
    public bool Finished => world.Time.FrameCount >= recording.EndFrame;

    public void BeforeStep(long frame)
    {
        var screens = recording.ScreenChanges;
        for (; _nextScreen < screens.Count && screens[_nextScreen].Frame <= frame; _nextScreen++)
            world.Screen.Resize(screens[_nextScreen].Width, screens[_nextScreen].Height);
        var transitions = recording.Transitions;
        for (; _nextTransition < transitions.Count && transitions[_nextTransition].Frame <= frame; _nextTransition++)
            world.Input.Enqueue(transitions[_nextTransition]);
    }
}
