/*
 * Plays the game through a scripted gamepad whose buttons and stick the tests set directly. Pad
 * ties a GamepadDriver to a GameWorld and samples the pad before every frame, so each step goes
 * from Source through the driver into the world's input and then into the game. One test follows
 * taking, moving, putting back, launching and pausing; the other records such a game and replays
 * it without a pad.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>A pad whose buttons and stick a test sets.</summary>
public sealed class ScriptedGamepad : IGamepadSource
{
    /// <summary>
    /// A button stays held for as long as it is in the set, until the test removes it.
    /// </summary>
    public HashSet<GamepadButton> Down { get; } = [];

    public bool IsConnected { get; set; } = true;

    public Vector2 LeftStick { get; set; }

    public bool IsDown(GamepadButton button) => Down.Contains(button);
}

/// <summary>The game played with a gamepad, sampled through the engine's input layer before each frame.</summary>
public sealed class GamepadPlayTests
{
    private sealed class Pad
    {
        private readonly GameWorld g;
        private readonly GamepadDriver _driver;

        public Pad(GameWorld world)
        {
            g = world;
            _driver = new GamepadDriver(world.World, Source);
        }

        public ScriptedGamepad Source { get; } = new();

        public void Tick(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                // The driver gets the number of the frame about to run, hence the + 1, and must go
                // before Tick, or the game would see the change a frame late.
                _driver.BeforeStep(g.World.Time.FrameCount + 1);
                g.Tick();
            }
        }

        /// <summary>
        /// One frame held and one released, so two calls in a row read as two separate presses.
        /// </summary>
        public void Press(GamepadButton button)
        {
            Source.Down.Add(button);
            Tick();
            Source.Down.Remove(button);
            Tick();
        }

        /// <summary>
        /// The stick returns to the centre for a frame, so each push counts as one move.
        /// </summary>
        public void Push(Vector2 stick)
        {
            Source.LeftStick = stick;
            Tick();
            Source.LeftStick = Vector2.Zero;
            Tick();
        }
    }

    [Fact]
    public void AStartsTakesAndLaunchesTheStickMovesTheLaneBPutsBackAndStartPauses()
    {
        using var g = new GameWorld();
        var pad = new Pad(g);
        pad.Press(GamepadButton.A);
        // Half a second for the dealt pieces to settle, as in StartGame.
        pad.Tick(30);
        Assert.Equal(EGameState.Game, g.Gm.m_GameState);

        var hand = g.Human.GetComponent<KeyboardHand>()!;
        var piece = g.Human.All_WaitCube[1]!.GetComponent<M_Cube>()!;
        pad.Press(GamepadButton.A);
        Assert.Same(piece.GameObject, g.Human.Choice_Cube);
        var lane = hand.Target.X;
        pad.Push(new Vector2(0.9f, 0.1f));
        pad.Press(GamepadButton.DPadRight);
        // Two lanes in all: one from the stick, which may lean slightly off its axis, and one from
        // the direction pad.
        Assert.Equal(lane + 2f * GameManager.Spacing, hand.Target.X);
        pad.Press(GamepadButton.B);
        Assert.Equal(ECubeState.InTheWaitArea, piece.M_State);

        // B returned the piece, so it is taken afresh before the next A launches it.
        pad.Press(GamepadButton.A);
        pad.Tick(20);
        pad.Press(GamepadButton.A);
        Assert.Equal(ECubeState.Loose, piece.M_State);
        Assert.Equal(1, g.Human.LaunchedCount);

        pad.Press(GamepadButton.Start);
        Assert.True(g.World.Paused);
        // B backs out of the pause panel.
        pad.Press(GamepadButton.B);
        Assert.False(g.World.Paused);
    }

    [Fact]
    public void PadKeysGoThroughTheRecordedQueueSoAReplayPlaysTheSameBoard()
    {
        InputRecording recording;
        Vector3 where;
        using (var g = new GameWorld())
        {
            var pad = new Pad(g);
            // The seed given here matches GameWorld's default of 1. Recording begins after the
            // world's first frame, and the replay below also starts from a world that has run it.
            using var recorder = new InputRecorder(g.World, 1);
            pad.Press(GamepadButton.A);
            pad.Tick(30);
            pad.Press(GamepadButton.A);
            pad.Push(new Vector2(-1f, 0f));
            pad.Tick(20);
            pad.Press(GamepadButton.A);
            pad.Tick(10);
            recording = recorder.Finish();
            Assert.Equal(1, g.Human.LaunchedCount);
            where = g.Human.Loose_Cubes_Point!.Transform.GetChild(0).Position;
        }
        // The pad reaches the recording as ordinary key events, which is why the replay needs no
        // driver.
        Assert.Contains(recording.Transitions, t => t is { Kind: InputTransitionKind.KeyDown, Key: Key.PadA });
        var text = new StringWriter();
        recording.Write(text);
        var back = InputRecording.Parse(new StringReader(text.ToString()));

        using var again = new GameWorld();
        var replay = new InputReplay(again.World, back);
        while (!replay.Finished)
        {
            replay.BeforeStep(again.World.Time.FrameCount + 1);
            again.Tick();
        }
        Assert.Equal(1, again.Human.LaunchedCount);
        // Compared exactly, without tolerance: the same input and seed must put the piece in the
        // same place.
        Assert.Equal(where, again.Human.Loose_Cubes_Point!.Transform.GetChild(0).Position);
    }
}
