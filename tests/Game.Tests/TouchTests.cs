/*
 * Plays the game through touch events put into the world's input, and checks that such a game can
 * be recorded and replayed. InstantTap and FingerLaunch turn positions into touches and tick the
 * world so that the game sees them. The replay test plays a seeded game under a recorder, sends
 * the recording through its text form, feeds it to a second world with the same seed and compares
 * the two by Status.
 */
using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>A finger plays the game as the mouse does, and a recording of it plays back into the same game.</summary>
public sealed class TouchTests
{
    private static string? Top(GameWorld g) => g.Run(() => UIFrame.Instance.GetTopUI()?.Name);

    /// <summary>
    /// Searches only the top panel, and throws unless exactly one rectangle there has the name.
    /// </summary>
    private static Vector2 Centre(GameWorld g, string name) => g.Run(() =>
        UIFrame.Instance.GetTopUI()!.GetComponentsInChildren<RectTransform>().Single(r => r.GameObject.Name == name).ScreenRect.Center);

    /// <summary>A finger down and up that reach the world together, before one frame.</summary>
    private static void InstantTap(GameWorld g, Vector2 at, int finger = 0)
    {
        // No tick between the two calls: down and up wait in the input together, and the one frame
        // after them has to handle both.
        g.World.Input.TouchDown(finger, at);
        g.World.Input.TouchUp(finger, at);
        g.Tick();
    }

    /// <summary>Takes the piece in <paramref name="slot"/> with a finger, drags it to <paramref name="target"/> and lifts.</summary>
    private static void FingerLaunch(GameWorld g, int slot, Vector3 target, int finger)
    {
        var input = g.World.Input;
        var from = g.ScreenOf(g.PieceCentre(g.Human.All_WaitCube[slot]!.GetComponent<M_Cube>()!));
        var to = g.ScreenOf(target);
        input.TouchDown(finger, from);
        g.Tick();
        // Moves a twelfth of the way in each frame, so that i = 3 is a quarter of the path and i =
        // 12 lies exactly on the target.
        for (var i = 1; i <= 12; i++)
        {
            input.TouchMove(finger, Vector2.Lerp(from, to, i / 12f));
            g.Tick();
        }
        // The finger rests on the target for twenty frames before it lifts, so the piece is not
        // released in the middle of a movement.
        g.Tick(20);
        input.TouchUp(finger, to);
        g.Tick();
    }

    /// <summary>
    /// The row without a button taps a bare spot of the title, which must start the game just as
    /// the start button does.
    /// </summary>
    [Theory]
    [InlineData("Btn_StartGame", "Panel_GamePanel", EGameState.Game)]
    [InlineData(null, "Panel_GamePanel", EGameState.Game)]
    [InlineData("Btn_Settings", "Panel_Settings", EGameState.Ready)]
    public void A_tap_shorter_than_a_frame_on_the_title_presses_what_is_under_the_finger(string? button, string panel, EGameState state)
    {
        using var g = new GameWorld();
        var at = button is null ? new Vector2(40f, 900f) : Centre(g, button);
        var phases = new List<string>();
        // Notes each touch as a component sees it in its own Update, for example "5 Began".
        g.Run(() => new SceneObject(g.World, "Reader").AddComponent(new ProbeInput(i => phases.AddRange(i.Touches.Select(t => $"{t.FingerId} {t.Phase}")))));

        InstantTap(g, at, finger: 5);
        g.TickSeconds(0.5f);

        Assert.Equal(["5 Began", "5 Ended"], phases);
        // Compares only the beginning because the name of a panel in the scene can carry a suffix
        // such as "(Clone)".
        Assert.StartsWith(panel, Top(g), StringComparison.Ordinal);
        Assert.Equal(state, g.Gm.GameState);
    }

    [Fact]
    public void A_board_played_by_finger_and_recorded_replays_into_the_same_game()
    {
        InputRecording recording;
        Dictionary<string, string> played;
        using (var g = new GameWorld(seed: 3))
        {
            // Attached before the first touch, so that the recording holds the whole game, and
            // given the same seed as the world.
            using var recorder = new InputRecorder(g.World, seed: 3);
            InstantTap(g, new Vector2(40f, 900f));
            g.TickSeconds(0.5f);
            FingerLaunch(g, 0, new Vector3(-4f, 1f, -3f), finger: 1);
            FingerLaunch(g, 2, new Vector3(4f, 1f, -6f), finger: 2);
            g.TickSeconds(2f);
            // Makes sure both pieces really left, as two games in which nothing happened would
            // also compare equal.
            Assert.Equal(2, g.Human.LaunchedCount);
            recording = recorder.Finish();
            played = Status(g);
        }

        var text = new StringWriter();
        recording.Write(text);
        // The finger's number must survive in the text, since it tells one touch from another.
        Assert.Contains(" touchdown 2 ", text.ToString(), StringComparison.Ordinal);
        var read = InputRecording.Parse(new StringReader(text.ToString()));

        using var again = new GameWorld(seed: 3);
        var replay = new InputReplay(again.World, read);
        while (!replay.Finished)
        {
            // The events of a frame have to be in the input before the tick that plays it, hence
            // the count of the coming frame, one above the current.
            replay.BeforeStep(again.World.Time.FrameCount + 1);
            again.Tick();
        }
        Assert.Equal(played, Status(again));
    }

    /// <summary>The host's status and where the human's launched units stand.</summary>
    private static Dictionary<string, string> Status(GameWorld g)
    {
        var status = g.Run(() => HostStatus.Instance);
        status.Collect();
        // Works on a copy of the snapshot, to which the positions are added as one string. Their
        // order counts in the comparison as well.
        var all = new Dictionary<string, string>(status.Snapshot())
        {
            ["units"] = string.Join(" ", g.Human.Loose_Cubes_Point!.GetComponentsInChildren<M_BaseCube>().Select(u => u.Transform.Position)),
        };
        return all;
    }

    /// <summary>Hands the world's input to a reader in every frame tick.</summary>
    private sealed class ProbeInput(Action<InputState> read) : Component
    {
        protected override void Update() => read(World.Input);
    }
}
