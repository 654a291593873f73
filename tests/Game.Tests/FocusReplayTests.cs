using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>The window losing the focus pauses the board; a recording keeps it, so a replay pauses in the same frame.</summary>
public sealed class FocusReplayTests
{
    [Fact]
    public void A_replay_pauses_and_resumes_where_the_recorded_game_did()
    {
        long pausedAt;
        InputRecording recording;
        var paused = new List<long>();
        using (var g = new GameWorld(seed: 9))
        {
            using var recorder = new InputRecorder(g.World, 9);
            g.StartGame();
            g.TickSeconds(2f);
            g.World.Application.IsFocused = false;
            g.Tick();
            Assert.True(g.World.Paused);
            pausedAt = g.World.Time.FrameCount;
            g.World.Application.IsFocused = true;
            g.Tick(30);
            // Back in the window, the player resumes with the key; the focus alone does not resume.
            Assert.True(g.World.Paused);
            g.World.Input.PressKey(Key.P);
            g.Tick();
            g.World.Input.KeyUp(Key.P);
            g.Tick(60);
            Assert.False(g.World.Paused);
            recording = recorder.Finish();
        }
        Assert.Contains(recording.Transitions, t => t.Kind == InputTransitionKind.FocusLost && t.Frame == pausedAt);

        var text = new StringWriter();
        recording.Write(text);
        using var again = new GameWorld(seed: 9, firstFrame: false);
        var replay = new InputReplay(again.World, InputRecording.Parse(new StringReader(text.ToString())));
        var wasPaused = false;
        while (!replay.Finished)
        {
            replay.BeforeStep(again.World.Time.FrameCount + 1);
            again.Tick();
            if (again.World.Paused != wasPaused) paused.Add(again.World.Time.FrameCount);
            wasPaused = again.World.Paused;
        }
        Assert.Equal(pausedAt, paused[0]);
        Assert.Equal(2, paused.Count);
        Assert.False(again.World.Paused);
    }
}
