using System.Globalization;
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The pause panel and the settings panel, registered under "UIs/Panels/".</summary>
public static class MenuPanelTemplates
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Blue = new(0.2f, 0.45f, 0.85f);
    private static readonly Color Grey = new(0.3f, 0.34f, 0.45f);

    private const float PauseHeight = 620f;
    private const float SettingsHeight = 870f;

    public static void Register(Resources resources)
    {
        resources.Register(PauseControl.PausePanelPath, BuildPause);
        resources.Register(PauseControl.SettingsPanelPath, BuildSettings);
    }

    private static PauseControl? Control => PauseControl.InstanceOrNull;

    private static GameSettings Settings => GameSettings.Instance;

    private static SceneObject BuildPause()
    {
        var o = Card(PauseControl.PausePanelName, "PAUSED", PauseHeight);
        (string Name, string Text, Color Colour, Action Click)[] buttons =
        [
            ("Btn_Resume", "RESUME", new Color(0.22f, 0.7f, 0.35f), () => Control?.Resume()),
            ("Btn_Retry", "RETRY BOARD", new Color(0.9f, 0.55f, 0.15f), () => Control?.Retry()),
            ("Btn_Settings", "SETTINGS", Blue, () => Control?.OpenSettings()),
            ("Btn_Title", "BACK TO TITLE", Grey, () => Control?.BackToTitle()),
            ("Btn_Quit", "QUIT", new Color(0.75f, 0.25f, 0.25f), () => Control?.Quit()),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, text, colour, click) = buttons[i];
            Button(o, name, new Vector2(0f, 140f - 100f * i), text, colour, click);
        }
        PanelTemplates.BindButtons(o);
        return o;
    }

    private static SceneObject BuildSettings()
    {
        var o = Card(PauseControl.SettingsPanelName, "SETTINGS", SettingsHeight);
        VolumeRow(o, "Effects", 220f, () => Settings.EffectsVolume, (s, v) => s.EffectsVolume = v);
        VolumeRow(o, "Music", 120f, () => Settings.MusicVolume, (s, v) => s.MusicVolume = v);
        Button(o, "Btn_Mute", new Vector2(0f, 20f), "", Blue, () => Settings.Change(s => s.Muted = !s.Muted),
            () => "SOUND: " + OnOff(!Settings.Muted));
        Button(o, "Btn_Fullscreen", new Vector2(0f, -80f), "", Blue, () => Settings.Change(s => s.Fullscreen = !s.Fullscreen),
            () => "FULL SCREEN: " + OnOff(Settings.Fullscreen));
        Button(o, "Btn_Difficulty", new Vector2(0f, -180f), "", Blue,
            () => Settings.Change(s => s.Difficulty = (Difficulty)(((int)s.Difficulty + 1) % 3)),
            () => "DIFFICULTY: " + Settings.Difficulty.ToString().ToUpperInvariant());
        Button(o, "Btn_ShowFps", new Vector2(0f, -280f), "", Blue, () => Settings.Change(s => s.ShowFps = !s.ShowFps),
            () => "SHOW FPS: " + OnOff(Settings.ShowFps));
        Button(o, "Btn_Back", new Vector2(0f, -380f), "BACK", Grey, () => Control?.CloseSettings());
        PanelTemplates.BindButtons(o);
        return o;
    }

    // "-" and "+" in steps of a tenth, the value between them.
    private static void VolumeRow(SceneObject o, string name, float y, Func<float> value, Action<GameSettings, float> set)
    {
        var label = SceneKit.Text(SceneKit.Centered(o, "Txt_" + name, Centre, new Vector2(250f, 60f), new Vector2(0f, y)), "", 28f, Color.White);
        Caption(label, () => name.ToUpperInvariant() + " " + MathF.Round(value() * 100f).ToString(CultureInfo.InvariantCulture) + "%");
        var small = new Vector2(72f, 72f);
        Button(o, "Btn_" + name + "Down", new Vector2(-170f, y), "-", Grey,
            () => Settings.Change(s => set(s, MathF.Round(value() * 10f - 1f) / 10f)), size: small);
        Button(o, "Btn_" + name + "Up", new Vector2(170f, y), "+", Grey,
            () => Settings.Change(s => set(s, MathF.Round(value() * 10f + 1f) / 10f)), size: small);
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private static SceneObject Card(string name, string title, float height)
    {
        var root = PanelTemplates.Root(name);
        var o = root.GameObject;
        o.AddComponent<MenuPanel>();
        // Both cards shrink alike in a short window, so that the settings card, opened over the pause card and as
        // wide as it, always covers it.
        o.AddComponent<FitOnScreen>().HalfHeight = MathF.Max(height, SettingsHeight) / 2f;
        // The shade catches the pointer, so nothing under the panel reacts while it is open.
        SceneKit.Image(SceneKit.Rect(o, "Shade", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), new Color(0f, 0f, 0f, 0.5f), raycast: true);
        var card = SceneKit.Image(SceneKit.Centered(o, "Card", Centre, new Vector2(460f, height), Vector2.Zero),
            new Color(0.1f, 0.12f, 0.2f), ImageShape.RoundedRectangle);
        card.OutlineColor = new Color(1f, 1f, 1f, 0.25f);
        SceneKit.Text(SceneKit.Centered(o, "Txt_Title", Centre, new Vector2(420f, 80f), new Vector2(0f, height / 2f - 60f)), title, 52f, Color.White);
        return o;
    }

    private static void Button(SceneObject o, string name, Vector2 pos, string text, Color colour, Action click,
        Func<string>? caption = null, Vector2? size = null)
    {
        var b = PanelTemplates.Button(o, name, Centre, pos, text, colour, size);
        b.AddComponent<PanelButton>().OnClick = click;
        if (caption is null) return;
        var label = b.GetComponentInChildren<Text>()!;
        label.FontSize = 24f;
        Caption(label, caption);
    }

    private static void Caption(Text label, Func<string> caption)
    {
        var c = label.GameObject.AddComponent<CaptionLabel>();
        c.Label = label;
        c.Caption = caption;
    }
}
