/*
 * Drives the real input path, keys and taps followed by ticks, and then reads what the panels and
 * the HUD show. Escape opens the pause panel, whose Btn_Settings lays the settings over it, and
 * each test takes that path before it measures or switches anything. Values that belong to the
 * world are read inside Run, while taps and ticks are made outside it.
 */
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>The settings over the pause panel, the sound switch among them, and the HUD's mute icon.</summary>
public sealed class SettingsLookTests
{
    /// <summary>
    /// The second tick runs with no key down, so a repeat of the same key, like the two Escapes or
    /// the two M presses below, arrives as a new press and not as a key still held.
    /// </summary>
    private static void Press(GameWorld g, Key key)
    {
        g.World.Input.PressKey(key);
        g.Tick();
        g.World.Input.SetKeys([]);
        g.Tick();
    }

    /// <summary>
    /// Looks only in the topmost panel, so the panel that holds the button must already be open.
    /// Single fails the test if the name is missing there or occurs twice.
    /// </summary>
    private static void TapButton(GameWorld g, string name)
    {
        var centre = g.Run(() => UIFrame.Instance.GetTopUI()!.GetComponentsInChildren<RectTransform>().Single(r => r.GameObject.Name == name).ScreenRect.Center);
        g.Tap(centre);
    }

    /// <summary>
    /// Asks for the panel by its id and not for the top one, because the pause card has to be
    /// measured while the settings lie over it.
    /// </summary>
    private static Rect CardOf(GameWorld g, string panel) =>
        g.Run(() => UIFrame.Instance.GetUI(panel)!.GetComponentsInChildren<RectTransform>().Single(r => r.GameObject.Name == "Card").ScreenRect);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(960, 540)]
    public void The_settings_card_covers_the_pause_card_beneath_it_in_any_window(int width, int height)
    {
        using var g = new GameWorld(beforeBuild: w => w.Screen.Resize(width, height));
        g.StartGame();
        Press(g, Key.Escape);
        TapButton(g, "Btn_Settings");
        var pause = CardOf(g, PanelIds.Pause);
        var settings = CardOf(g, PanelIds.Settings);
        // Compares all four edges, each with 0.01 to spare for rounding, so equal cards pass and a
        // strip left showing on any side fails.
        Assert.True(settings.X <= pause.X + 0.01f && settings.Y <= pause.Y + 0.01f
                    && settings.X + settings.Width >= pause.X + pause.Width - 0.01f && settings.Y + settings.Height >= pause.Y + pause.Height - 0.01f,
            $"the pause card {pause} shows beside the settings card {settings}");
    }

    [Fact]
    public void The_sound_switch_in_the_settings_mutes_and_the_board_shows_a_mute_icon_until_it_is_unmuted()
    {
        using var g = new GameWorld();
        g.StartGame();
        var icon = g.Run(() => g.World.FindComponents<MuteIcon>().Single());
        Assert.False(icon.Showing);

        Press(g, Key.Escape);
        TapButton(g, "Btn_Settings");
        TapButton(g, "Btn_Mute");
        Assert.True(GameSettings.Of(g.World).Muted);
        Assert.True(g.World.Audio.Muted);
        var labels = g.Run(() => UIFrame.Instance.GetTopUI()!.GetComponentsInChildren<Text>().Select(t => t.Value).ToList());
        Assert.Contains("SOUND: OFF", labels);
        Assert.True(icon.Showing);

        // Back on the board, the icon stays while the game is muted; M unmutes and it goes.
        Press(g, Key.Escape);
        Press(g, Key.Escape);
        Assert.False(g.World.Paused);
        Assert.True(icon.Showing);
        Press(g, Key.M);
        Assert.False(GameSettings.Of(g.World).Muted);
        Assert.False(icon.Showing);
        Press(g, Key.M);
        Assert.True(icon.Showing);
    }
}
