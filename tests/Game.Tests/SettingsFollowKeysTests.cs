/*
 * Opens the settings from the pause panel, then presses a key twice and reads the panel's texts
 * after each press. The label must change to the new state and back again while the panel stays
 * open.
 */
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>The keys that change a setting in any state change what the open settings panel says.</summary>
public sealed class SettingsFollowKeysTests
{
    /// <summary>
    /// Holds the key for one tick and releases it for another. Without the release, a second press
    /// of the same key would look like one long hold.
    /// </summary>
    private static void Press(GameWorld g, Key key)
    {
        g.World.Input.PressKey(key);
        g.Tick();
        g.World.Input.SetKeys([]);
        g.Tick();
    }

    private static List<string> Labels(GameWorld g) =>
        g.Run(() => UIFrame.Instance.GetUI(PanelIds.Settings)!.GetComponentsInChildren<Text>().Select(t => t.Value).ToList());

    [Theory]
    [InlineData(Key.M, "SOUND: ON", "SOUND: OFF")]
    [InlineData(Key.F11, "FULL SCREEN: OFF", "FULL SCREEN: ON")]
    public void A_key_press_with_the_settings_open_rewrites_its_label(Key key, string before, string after)
    {
        using var g = new GameWorld();
        g.StartGame();
        Press(g, Key.Escape);
        var settingsButton = g.Run(() => UIFrame.Instance.GetTopUI()!.GetComponentsInChildren<RectTransform>()
            .Single(r => r.GameObject.Name == "Btn_Settings").ScreenRect.Center);
        g.Tap(settingsButton);
        Assert.Contains(before, Labels(g));

        Press(g, key);
        Assert.Contains(after, Labels(g));
        Assert.DoesNotContain(before, Labels(g));

        Press(g, key);
        Assert.Contains(before, Labels(g));
    }
}
