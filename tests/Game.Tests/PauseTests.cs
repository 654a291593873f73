/*
 * Checks how the board pauses and resumes, by key, by button or by loss of focus, and where each
 * menu button leads. Input goes through Press for keys and TapButton for the pointer. TapButton
 * looks only at the panel now on top, so each tap relies on the step before it having opened the
 * right panel. Outcomes are read from World.Paused, the top panel's name, the game state and the
 * settings.
 */
using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class PauseTests
{
    private static string? Top(GameWorld g) => g.Run(() => UIFrame.Instance.GetTopUI()?.Name);

    /// <summary>
    /// The second tick runs with no keys down, so pressing the same key again, as P or Escape is
    /// here to open and close the pause, counts as a new press.
    /// </summary>
    private static void Press(GameWorld g, Key key)
    {
        g.World.Input.PressKey(key);
        g.Tick();
        g.World.Input.SetKeys([]);
        g.Tick();
    }

    /// <summary>Taps the button called <paramref name="name"/> on the top panel.</summary>
    private static void TapButton(GameWorld g, string name)
    {
        var centre = g.Run(() =>
        {
            var top = UIFrame.Instance.GetTopUI()!;
            // Single throws when the panel has no such button or has two, so a renamed or doubled
            // button fails here and not at a later assertion.
            var button = top.GetComponentsInChildren<RectTransform>().Single(r => r.GameObject.Name == name);
            return button.ScreenRect.Center;
        });
        // Taps a point on the screen instead of calling the button, so the button must really lie
        // where its rectangle says and receive the pointer.
        g.Tap(centre);
    }

    [Fact]
    public void Back_at_the_title_the_boards_top_bar_keeps_out_of_sight_until_the_next_board()
    {
        using var g = new GameWorld();
        g.StartGame();
        // The mute icon belongs to the bar only while the sound is muted, so muting lets all four
        // parts be expected in sight.
        g.Run(() => GameSettings.Of(g.World).Change(s => s.Muted = true));
        string[] parts = ["Txt_Level", "Coins", "Btn_GamePause", "MuteIcon"];
        bool[] Shown() => g.Run(() =>
        {
            // Fetched by name, because at the title the game panel is no longer the top one.
            var panel = UIFrame.Instance.GetUI("Panel_GamePanel")!;
            var all = panel.GetComponentsInChildren<RectTransform>(includeInactive: true);
            // Only direct children of the panel count, so an object of the same name deeper down
            // cannot make Single throw. Inactive ones are searched too, since hidden parts are
            // what the test looks for.
            return parts.Select(n => all.Single(r => r.GameObject.Name == n && r.Transform.Parent == panel.Transform).GameObject.ActiveInHierarchy).ToArray();
        });
        g.Tick();
        Assert.Equal([true, true, true, true], Shown());

        Press(g, Key.Escape);
        TapButton(g, "Btn_Title");
        g.Tick(2);
        Assert.StartsWith("Panel_MainPanel", Top(g));
        Assert.Equal([false, false, false, false], Shown());

        g.StartGame();
        g.Tick();
        Assert.Equal([true, true, true, true], Shown());
    }

    [Fact]
    public void A_paused_board_stands_still_and_goes_on_where_it_stopped()
    {
        using var g = new GameWorld();
        g.StartGame();
        var piece = g.Launch(0, new Vector3(0f, 1f, -3f));
        var enemy = g.SpawnLaunched(g.Ai, ECubeType.Block_2, 8f, 8f);
        g.TickSeconds(1f);
        var ai = g.Ai;

        Press(g, Key.P);
        Assert.True(g.World.Paused);
        // Holds all that must stand still: both pieces, the refill timer of slot 0, the game clock
        // and the computer's launches. Item1 and Item4 are used again below.
        var before = (piece.Transform.Position, enemy.Transform.Position, g.Human.TimeCounts[0].CurTime, g.Time, ai.LaunchedCount);
        Assert.StartsWith("Panel_Pause", Top(g));
        // Eight seconds is well over the 3.1 s refill, so a timer that ran on during the pause
        // would have filled slot 0 by now.
        g.TickSeconds(8f);
        Assert.Equal(before, (piece.Transform.Position, enemy.Transform.Position, g.Human.TimeCounts[0].CurTime, g.Time, ai.LaunchedCount));
        Assert.Null(g.Human.All_WaitCube[0]);

        Press(g, Key.P);
        Assert.False(g.World.Paused);
        Assert.StartsWith("Panel_GamePanel", Top(g));
        // The refill comes 3.1 s of play after the launch, however long the pause lasted.
        Assert.True(g.TickUntil(() => g.Human.All_WaitCube[0] is not null, 3f));
        // One second was played before the pause, so 2.1 s of the 3.1 remain. The game clock must
        // have gained between 2.0 and 2.2 s since the snapshot.
        Assert.InRange(g.Time - before.Item4, 3.1f - 1f - 0.1f, 3.1f - 1f + 0.1f);
        Assert.NotEqual(before.Item1, piece.Transform.Position);
    }

    [Theory]
    [InlineData("Btn_Resume")]
    [InlineData("Btn_Retry")]
    [InlineData("Btn_Title")]
    [InlineData("Btn_Quit")]
    public void The_pause_panel_answers_the_pointer(string button)
    {
        using var g = new GameWorld();
        g.StartGame();
        g.Launch(0, new Vector3(0f, 1f, -3f));
        var wall = g.Ai.Wall!.GetComponent<M_Wall>()!;
        // Damages the wall so that the outcomes can be told apart: resuming keeps the 20, while a
        // retry brings it back to 30.
        wall.CurHP = 20;

        g.Tap(g.Run(() => g.World.FindComponents<Btn_GamePause>()[0].GetComponent<RectTransform>()!.ScreenRect.Center));
        Assert.True(g.World.Paused);
        TapButton(g, button);
        g.Tick(2);
        // Every one of the four buttons ends the pause, Quit included.
        Assert.False(g.World.Paused);
        Assert.DoesNotContain("Panel_Pause", Top(g));
        switch (button)
        {
            case "Btn_Resume":
                Assert.Equal((EGameState.Game, 20), (g.Gm.GameState, wall.CurHP));
                break;
            case "Btn_Retry":
                // The wall is read afresh from the computer player instead of through the local
                // taken before the retry. The level stays at 1.
                Assert.Equal((EGameState.Game, 30, 1), (g.Gm.GameState, g.Ai.Wall!.GetComponent<M_Wall>()!.CurHP, g.Gm.Playerdata.Level));
                // The launch emptied slot 0, so three full slots show that the hand was dealt
                // again.
                Assert.Equal(3, g.Human.All_WaitCube.Count(o => o is not null));
                break;
            case "Btn_Title":
                Assert.Equal(EGameState.Ready, g.Gm.GameState);
                Assert.StartsWith("Panel_MainPanel", Top(g));
                // And a tap starts the board again.
                g.StartGame();
                Assert.Equal(EGameState.Game, g.Gm.GameState);
                Assert.StartsWith("Panel_GamePanel", Top(g));
                break;
            case "Btn_Quit":
                // Quitting only raises a flag on the application, which lets the test read it.
                Assert.True(g.World.Application.QuitRequested);
                break;
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1200, 700)]
    public void In_any_window_shape_every_menu_button_lies_inside_the_window_and_answers(int width, int height)
    {
        // The size is set before the world is built, so the panels are laid out for this shape
        // from the start.
        using var g = new GameWorld(beforeBuild: w => w.Screen.Resize(width, height));
        g.StartGame();
        Press(g, Key.Escape);
        AssertButtonsInside(g, width, height);
        TapButton(g, "Btn_Settings");
        Assert.StartsWith("Panel_Settings", Top(g));
        AssertButtonsInside(g, width, height);
        TapButton(g, "Btn_Back");
        Assert.StartsWith("Panel_Pause", Top(g));
        // Shows that the pause panel still answers after the settings have been opened and closed
        // over it.
        TapButton(g, "Btn_Quit");
        Assert.True(g.World.Application.QuitRequested);
    }

    private static void AssertButtonsInside(GameWorld g, int width, int height)
    {
        var rects = g.Run(() => UIFrame.Instance.GetTopUI()!.GetComponentsInChildren<Button>()
            .Select(b => (b.GameObject.Name, b.GetComponent<RectTransform>()!.ScreenRect)).ToList());
        // Without this, a panel with no buttons would pass the loop below unchecked.
        Assert.NotEmpty(rects);
        foreach (var (name, r) in rects)
            Assert.True(r.X >= 0f && r.Y >= 0f && r.X + r.Width <= width && r.Y + r.Height <= height, $"{name} at {r} leaves the {width}x{height} window");
    }

    [Fact]
    public void Settings_change_through_the_panel_and_back_returns_to_the_pause_panel()
    {
        using var g = new GameWorld();
        g.StartGame();
        Press(g, Key.Escape);
        TapButton(g, "Btn_Settings");
        Assert.StartsWith("Panel_Settings", Top(g));
        TapButton(g, "Btn_Difficulty");
        TapButton(g, "Btn_EffectsDown");
        TapButton(g, "Btn_ShowFps");
        TapButton(g, "Btn_Fullscreen");
        var s = GameSettings.Of(g.World);
        // One tap each: the difficulty moves on to Hard and the effects go down one step of 0.1.
        // The tuple compares exactly, so the volume must be 0.7f itself.
        Assert.Equal((Difficulty.Hard, 0.7f, true, true), (s.Difficulty, s.EffectsVolume, s.ShowFps, s.Fullscreen));
        // The settings must also reach the audio and the screen, not just be stored.
        Assert.Equal((0.7f, true, true), (g.World.Audio.EffectsVolume, g.World.Screen.ShowFps, g.World.Screen.Fullscreen));
        var label = g.Run(() => UIFrame.Instance.GetTopUI()!.GetComponentsInChildren<Text>().Select(t => t.Value).ToList());
        Assert.Contains("DIFFICULTY: HARD", label);
        Assert.Contains("EFFECTS 70%", label);

        // Escape closes one layer at a time: first the settings, with the board still paused
        // beneath, then the pause itself.
        Press(g, Key.Escape);
        Assert.StartsWith("Panel_Pause", Top(g));
        Assert.True(g.World.Paused);
        Press(g, Key.Escape);
        Assert.False(g.World.Paused);
    }

    [Fact]
    public void Losing_the_focus_pauses_a_board_but_not_the_title()
    {
        using var g = new GameWorld();
        g.World.Application.IsFocused = false;
        g.Tick(3);
        // Neither the lost focus nor Escape may pause at the title, where no board is running.
        Press(g, Key.Escape);
        Assert.False(g.World.Paused);
        // The focus is given back first, so that losing it again happens with a board in play.
        g.World.Application.IsFocused = true;

        g.StartGame();
        g.World.Application.IsFocused = false;
        g.Tick();
        Assert.True(g.World.Paused);
        Assert.StartsWith("Panel_Pause", Top(g));
    }

    [Fact]
    public void The_self_player_keeps_its_hands_off_a_paused_board()
    {
        using var g = new GameWorld();
        var auto = new AutoPlayer(g.World, seed: 3) { ThinkMin = 0.2, ThinkMax = 0.4 };
        // Lets the self-player start the game on its own, within 300 ticks at most.
        for (var i = 0; i < 300 && g.Gm.GameState != EGameState.Game; i++)
        {
            auto.BeforeTick();
            g.Tick();
        }
        g.TickSeconds(1f);
        Press(g, Key.P);
        // Counted after the pause has begun, so any later release means the self-player acted on a
        // paused board.
        var releases = auto.Releases;
        for (var i = 0; i < 600; i++)
        {
            auto.BeforeTick();
            g.Tick();
        }
        Assert.True(g.World.Paused);
        Assert.Equal(releases, auto.Releases);
        // The pause panel has a Quit button, and the self-player must not press it either.
        Assert.False(g.World.Application.QuitRequested);
    }

    [Fact]
    public void The_title_opens_the_settings_without_starting_the_board()
    {
        // A tap at the title can start the board, so the settings button has to keep its tap to
        // itself.
        using var g = new GameWorld();
        TapButton(g, "Btn_Settings");
        g.Tick();
        Assert.StartsWith("Panel_Settings", Top(g));
        Assert.Equal(EGameState.Ready, g.Gm.GameState);
        TapButton(g, "Btn_Difficulty");
        // The first tap gives Hard and the second wraps round to Easy.
        TapButton(g, "Btn_Difficulty");
        Assert.Equal(Difficulty.Easy, GameSettings.Of(g.World).Difficulty);
        TapButton(g, "Btn_Back");
        g.Tick();
        Assert.StartsWith("Panel_MainPanel", Top(g));
        Assert.Equal(EGameState.Ready, g.Gm.GameState);

        g.StartGame();
        Assert.Equal(EGameState.Game, g.Gm.GameState);
        // The expected values come from the game's own table for Easy at level 1, so the test
        // shows that a choice made at the title reaches the computer player when the board starts.
        var easy = GameAssets.AiDifficulty(g.World).For(Difficulty.Easy, 1);
        Assert.Equal(easy.Reaction_speed, g.Ai.AI_Allaction.Reaction_speed);
    }
}
