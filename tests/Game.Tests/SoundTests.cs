/*
 * Listens to the game through a RecordingAudio put in as the output before the scene is built.
 * Each test brings about one event, by a launch, a spawned piece, a tap or a key, ticks until it
 * must have happened, and looks for its cue in the recorded list. Cues pile up in that list until
 * it is cleared, so what a test finds depends on when the list was last emptied.
 */
using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class SoundTests
{
    /// <summary>
    /// Clears the cues after the start, so that sounds made on the way into the battle cannot stand
    /// in for the event under test. The caller owns the game and must dispose of it.
    /// </summary>
    private static (GameWorld Game, RecordingAudio Audio) Started()
    {
        var audio = new RecordingAudio();
        var g = new GameWorld(beforeBuild: w => w.Audio.Output = audio);
        g.StartGame();
        audio.Cues.Clear();
        return (g, audio);
    }

    /// <summary>
    /// Takes the first component of the type, so it fails by index if the button is not in the
    /// world yet.
    /// </summary>
    private static Vector2 ButtonCentre<T>(GameWorld g) where T : Component =>
        g.Run(() => g.World.FindComponents<T>()[0].GetComponent<RectTransform>()!.ScreenRect.Center);

    /// <summary>
    /// Sets the target's wall to hpLeft and sends one piece of the other side at it. With 30 left
    /// the wall is struck and stands; with 1 the same blow brings it down and ends the game. The
    /// two ticks after the hit leave time for the cues that follow from it.
    /// </summary>
    private static void Strike(GameWorld g, CGamer target, int hpLeft)
    {
        // Each side checks its own wall in its own tick.
        g.Run(() => g.Ai.Enabled = true);
        var wall = target.Wall!.GetComponent<M_Wall>()!;
        wall.CurHP = hpLeft;
        var attacker = target == g.Human ? (CGamer)g.Ai : g.Human;
        // The human's half has negative z and the computer's positive, so the piece starts inside
        // the target's half and has a short way to the wall.
        var z = target == g.Human ? -10f : 10f;
        g.SpawnLaunched(attacker, ECubeType.Block_1, 4f, z);
        Assert.True(g.TickUntil(() => wall.CurHP < hpLeft, 10f));
        g.Tick(2);
    }

    [Theory]
    [InlineData(SoundCues.PieceTaken)]
    [InlineData(SoundCues.Launch)]
    [InlineData(SoundCues.SlotRefilled)]
    [InlineData(SoundCues.PiecesMeet)]
    [InlineData(SoundCues.Shot)]
    [InlineData(SoundCues.UnitHit)]
    [InlineData(SoundCues.UnitFalling)]
    [InlineData(SoundCues.WallStrike)]
    [InlineData(SoundCues.WallFalling)]
    [InlineData(SoundCues.Win)]
    [InlineData(SoundCues.Loss)]
    [InlineData(SoundCues.ButtonClick)]
    public void Each_event_of_the_game_plays_its_cue(string cue)
    {
        var (g, audio) = Started();
        using var _ = g;
        // The computer sits still, so that only the event under test makes sound.
        g.Run(() => g.Ai.Enabled = false);
        switch (cue)
        {
            case SoundCues.PieceTaken:
                g.Press(g.PieceCentre(g.Human.All_WaitCube[0]!.GetComponent<M_Cube>()!));
                break;
            case SoundCues.Launch:
                g.Launch(0, new Vector3(0f, 1f, -3f));
                break;
            case SoundCues.SlotRefilled:
                g.Launch(0, new Vector3(0f, 1f, -3f));
                // Stops 0.3 seconds short of the refill, when the cue must still be missing, and
                // then runs 0.5 more, which ends 0.2 past it.
                g.TickSeconds(CGamer.RefillDelay - 0.3f);
                Assert.DoesNotContain(cue, audio.Cues);
                g.TickSeconds(0.5f);
                break;
            // One scene serves three cues: two pieces start 12 apart on the same lane and meet,
            // and the second after they enter battle leaves time for shots and hits.
            case SoundCues.PiecesMeet or SoundCues.Shot or SoundCues.UnitHit:
                var blue = g.SpawnLaunched(g.Human, ECubeType.Block_6, 0f, -6f);
                g.SpawnLaunched(g.Ai, ECubeType.Block_6, 0f, 6f);
                Assert.True(g.TickUntil(() => blue.State == ECubeState.Battle, 5f));
                g.TickSeconds(1f);
                break;
            case SoundCues.UnitFalling:
                var red = g.SpawnLaunched(g.Ai, ECubeType.Block_6, 0f, 0f);
                g.TickSeconds(1f);
                var near = GameWorld.UnitsOf(red).MinBy(u => u.Transform.Position.Z)!;
                // Puts the human's piece 3.95 in front of the nearest red unit, so that they touch
                // within the three ticks that follow.
                g.SpawnLaunched(g.Human, ECubeType.Block_1, 0f, near.Transform.Position.Z - 4f + 0.05f);
                g.Tick(3);
                break;
            case SoundCues.WallStrike:
                Strike(g, g.Ai, 30);
                Assert.DoesNotContain(SoundCues.WallFalling, audio.Cues);
                break;
            case SoundCues.WallFalling or SoundCues.Win:
                Strike(g, g.Ai, 1);
                Assert.DoesNotContain(SoundCues.Loss, audio.Cues);
                break;
            case SoundCues.Loss:
                Strike(g, g.Human, 1);
                Assert.DoesNotContain(SoundCues.Win, audio.Cues);
                break;
            case SoundCues.ButtonClick:
                Strike(g, g.Ai, 1);
                g.TickSeconds(0.6f);
                // The strike and the win have already made sounds; without clearing them, the
                // check for exactly one cue would fail.
                audio.Cues.Clear();
                g.Tap(ButtonCentre<Button_Next>(g));
                Assert.Equal(SoundCues.ButtonClick, Assert.Single(audio.Cues));
                break;
        }
        Assert.Contains(cue, audio.Cues);
    }

    [Fact]
    public void The_title_has_its_music_and_the_battle_its_own()
    {
        var audio = new RecordingAudio();
        using var g = new GameWorld(beforeBuild: w => w.Audio.Output = audio);
        // The title track is set while the scene is being built, which is why the output has to be
        // attached in beforeBuild.
        Assert.Equal((SoundCues.TitleMusic, 0.5f), (audio.Track, audio.MusicVolume));
        g.StartGame();
        Assert.Equal(SoundCues.BattleMusic, audio.Track);
    }

    private static void PressM(GameWorld g)
    {
        g.World.Input.PressKey(Key.M);
        g.Tick();
        g.World.Input.SetKeys([]);
    }

    [Fact]
    public void M_mutes_and_unmutes_and_the_choice_is_kept()
    {
        var (g, audio) = Started();
        using var _ = g;
        PressM(g);
        Assert.True(GameSettings.Of(g.World).Muted);
        // Muting works in two ways: the music goes on at volume 0, while cues are not sent to the
        // output at all, as the empty list after the launch shows.
        Assert.Equal(0f, audio.MusicVolume);
        g.Launch(0, new Vector3(0f, 1f, -3f));
        Assert.Empty(audio.Cues);
        Assert.True(GameSettings.Load(Path.Combine(g.DataDir, GameSettings.FileName), g.World.Log).Muted);

        PressM(g);
        // Uses slot 1 because the launch above emptied slot 0, which is filled again only after
        // the refill delay.
        g.Launch(1, new Vector3(4f, 1f, -3f));
        Assert.Contains(SoundCues.Launch, audio.Cues);
        Assert.Equal(0.5f, audio.MusicVolume);
    }
}
