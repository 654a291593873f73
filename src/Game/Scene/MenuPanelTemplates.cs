/*
 * Builds the pause and settings panels in code. Register hands the resource store two builder
 * methods, and each builder makes its card, adds its buttons and calls BindButtons once they are
 * all in place. Pause clicks go to the PauseControl, while settings clicks go through
 * GameSettings.Change. The panels keep no copy of a setting: captions are functions that read the
 * world's GameSettings, so the shown value and the stored one have a single source.
 */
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
    /// <summary>
    /// Also read by Card for both panels. With seven switches the back button is centred at 130 -
    /// 80 * 7 = -430, inside the card's lower edge at -500; an eighth switch would push it to -510,
    /// so this height has to grow with the rows.
    /// </summary>
    private const float SettingsHeight = 1000f;
    // The settings' switches, top down from under the two volume rows.
    private const float RowTop = 130f;
    private const float RowStep = 80f;

    /// <summary>
    /// Passes the build methods themselves, so no panel is made here; each needs the world it is
    /// given to build into.
    /// </summary>
    public static void Register(Resources resources)
    {
        resources.Register(PanelIds.PausePath, BuildPause);
        resources.Register(PanelIds.SettingsPath, BuildSettings);
    }

    /// <summary>
    /// Looked up at each click instead of being captured when the panel is built. With no
    /// PauseControl present the lookup gives null and the click does nothing.
    /// </summary>
    private static PauseControl? Control => PauseControl.InstanceOrNull;

    private static SceneObject BuildPause(World world)
    {
        var o = Card(world, PanelIds.Pause, Strings.Get("pause.title"), PauseHeight);
        (string Name, string Text, Color Colour, Action Click)[] buttons =
        [
            ("Btn_Resume", Strings.Get("pause.resume"), new Color(0.22f, 0.7f, 0.35f), () => Control?.Resume()),
            ("Btn_Retry", Strings.Get("pause.retry"), new Color(0.9f, 0.55f, 0.15f), () => Control?.Retry()),
            ("Btn_Settings", Strings.Get("pause.settings"), Blue, () => Control?.OpenSettings()),
            ("Btn_Title", Strings.Get("pause.title-screen"), Grey, () => Control?.BackToTitle()),
            ("Btn_Quit", Strings.Get("pause.quit"), new Color(0.75f, 0.25f, 0.25f), () => Control?.Quit()),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            // Centres run from 140 down to -260 for the five buttons, and the card ends at -310,
            // so a sixth at -360 would fall outside it.
            var (name, text, colour, click) = buttons[i];
            Button(o, name, new Vector2(0f, 140f - 100f * i), text, colour, click);
        }
        PanelTemplates.BindButtons(o);
        return o;
    }

    /// <summary>
    /// Each switch pairs a change with a caption that reads the result back. Difficulty steps
    /// through the enum's values 0, 1, 2 and wraps to 0, so the 3 must match the number of
    /// difficulties, and each needs its own "difficulty." string.
    /// </summary>
    private static SceneObject BuildSettings(World world)
    {
        GameSettings Settings() => GameSettings.Of(world);
        var o = Card(world, PanelIds.Settings, Strings.Get("settings.title"), SettingsHeight);
        VolumeRow(o, "Effects", "settings.effects", 300f, () => Settings().EffectsVolume, (s, v) => s.EffectsVolume = v);
        VolumeRow(o, "Music", "settings.music", 212f, () => Settings().MusicVolume, (s, v) => s.MusicVolume = v);
        (string Name, Action<GameSettings> Change, Func<string> Caption)[] rows =
        [
            ("Btn_Mute", s => s.Muted = !s.Muted, () => Strings.Format("settings.sound", OnOff(!Settings().Muted))),
            ("Btn_Fullscreen", s => s.Fullscreen = !s.Fullscreen, () => Strings.Format("settings.fullscreen", OnOff(Settings().Fullscreen))),
            ("Btn_VSync", s => s.VSync = !s.VSync, () => Strings.Format("settings.vsync", OnOff(Settings().VSync))),
            ("Btn_Difficulty", s => s.Difficulty = (Difficulty)(((int)s.Difficulty + 1) % 3),
                () => Strings.Format("settings.difficulty", Strings.Get("difficulty." + Settings().Difficulty))),
            ("Btn_Palette", s => s.Palette = s.Palette == Palette.Standard ? Palette.ColourSafe : Palette.Standard,
                () => Strings.Format("settings.colours", Strings.Get("palette." + Settings().Palette))),
            ("Btn_TextSize", s => s.TextSize = NextTextSize(s.TextSize),
                () => Strings.Format("settings.text-size", Settings().TextSize)),
            ("Btn_ShowFps", s => s.ShowFps = !s.ShowFps, () => Strings.Format("settings.fps", OnOff(Settings().ShowFps))),
        ];
        var row = new Vector2(380f, 72f);
        for (var i = 0; i < rows.Length; i++)
        {
            // Unpacked inside the loop so that each click captures its own change; variables
            // shared across the loop would leave every button with the last row's.
            var (name, change, caption) = rows[i];
            // The text starts empty because the caption function supplies it.
            Button(o, name, new Vector2(0f, RowTop - RowStep * i), "", Blue, () => Settings().Change(change), caption, row);
        }
        Button(o, "Btn_Back", new Vector2(0f, RowTop - RowStep * rows.Length), Strings.Get("settings.back"), Grey, () => Control?.CloseSettings(), size: row);
        PanelTemplates.BindButtons(o);
        return o;
    }

    /// <summary>
    /// Steps to the following size and wraps from the last to the first. A size that is not in the
    /// list counts as the first entry, so the next click gives the second.
    /// </summary>
    private static int NextTextSize(int size)
    {
        var sizes = GameSettings.TextSizes;
        var at = 0;
        for (var i = 0; i < sizes.Count; i++)
            if (sizes[i] == size) at = i;
        return sizes[(at + 1) % sizes.Count];
    }

    // "-" and "+" in steps of a tenth, the value between them.
    private static void VolumeRow(SceneObject o, string name, string key, float y, Func<float> value, Action<GameSettings, float> set)
    {
        var label = SceneKit.Text(SceneKit.Centered(o, "Txt_" + name, Centre, new Vector2(250f, 60f), new Vector2(0f, y)), "", 28f, Color.White);
        // Volumes are fractions shown as whole percentages: 0.7 reads as 70.
        Caption(label, () => Strings.Format(key, MathF.Round(value() * 100f)));
        var small = new Vector2(72f, 72f);
        // Rounding in tenths keeps repeated clicks from piling up float error and brings an
        // in-between value back onto a tenth: 0.72 goes down to 0.6 and up to 0.8.
        Button(o, "Btn_" + name + "Down", new Vector2(-170f, y), Strings.Get("settings.down"), Grey,
            () => GameSettings.Of(o.World).Change(s => set(s, MathF.Round(value() * 10f - 1f) / 10f)), size: small);
        Button(o, "Btn_" + name + "Up", new Vector2(170f, y), Strings.Get("settings.up"), Grey,
            () => GameSettings.Of(o.World).Change(s => set(s, MathF.Round(value() * 10f + 1f) / 10f)), size: small);
    }

    private static string OnOff(bool on) => Strings.Get(on ? "on" : "off");

    private static SceneObject Card(World world, string name, string title, float height)
    {
        var root = PanelTemplates.Root(world, name);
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

    /// <summary>
    /// A button with a caption must have a Text child, which is set to size 24 and driven by the
    /// function; without one, the fixed text and its font size stay as PanelTemplates.Button made
    /// them.
    /// </summary>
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
