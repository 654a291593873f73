using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The four panels, registered under "UIs/Panels/". Only their buttons catch the pointer.</summary>
public static class PanelTemplates
{
    private static readonly Color Gold = new(1f, 0.84f, 0.25f);

    public static void Register(Resources resources)
    {
        resources.Register(PanelIds.MainPanelPath, BuildMainPanel);
        resources.Register(PanelIds.GamePanelPath, BuildGamePanel);
        // A replayed earlier level goes back to the path instead of on, so the saved level never moves.
        resources.Register(PanelIds.GameWinPath, w => BuildOutcome<Panel_GameWin>(w, PanelIds.GameWin, Strings.Get("win.title"), Gold,
            Strings.Get("win.line"), RewardBand, IsReplay ? BackToPath : Btn<Button_Next>(Strings.Get("win.next"), new Color(0.22f, 0.7f, 0.35f))));
        // A lost board can be tried again at once, or left behind for the next level.
        resources.Register(PanelIds.GameLostPath, w => BuildOutcome<Panel_GameLost>(w, PanelIds.GameLost, Strings.Get("lost.title"), new Color(1f, 0.4f, 0.35f),
            Strings.Get("lost.line"), null, Btn<Button_Retry>(Strings.Get("lost.retry"), new Color(0.9f, 0.55f, 0.15f)),
            IsReplay ? BackToPath : Btn<Button_Continue>(Strings.Get("lost.continue"), new Color(0.25f, 0.5f, 0.9f))));
        RewardTemplates.Register(resources);
    }

    private static bool IsReplay => GameManager.InstanceOrNull?.ReplayLevel is not null;

    private static (string Name, string Text, Color Colour, Action<SceneObject> Attach) BackToPath =>
        Btn<Button_BackToPath>(Strings.Get("outcome.back-to-path"), new Color(0.25f, 0.5f, 0.9f));

    // The win panel's stars and coins: a band between its line and the board's summary.
    private static readonly (float Height, Action<SceneObject, float> Build) RewardBand = (150f, RewardTemplates.WinReward);

    internal static RectTransform Root(World world, string name)
    {
        var root = new SceneObject(world, name) { Layer = GameLayers.UI };
        return root.AddComponent<RectTransform>().Stretch();
    }

    private static SceneObject BuildMainPanel(World world)
    {
        var root = Root(world, PanelIds.MainPanel);
        root.GameObject.AddComponent<Panel_MainPanel>();
        var panel = root.GameObject;
        SceneKit.Image(SceneKit.Rect(panel, "Shade", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), new Color(0.04f, 0.06f, 0.12f, 0.55f));
        // The words stand in one column, which moves beside the board in a landscape window.
        var o = SceneKit.Rect(panel, "Column", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject;
        o.AddComponent<TitleColumn>();
        SceneKit.Text(SceneKit.Centered(o, "Title", new Vector2(0.5f, 0.74f), new Vector2(520f, 110f), Vector2.Zero), Strings.Get("title.name"), 84f, Color.White);
        SceneKit.Text(SceneKit.Centered(o, "Subtitle", new Vector2(0.5f, 0.64f), new Vector2(500f, 90f), Vector2.Zero),
            Strings.Get("title.line"), 22f, new Color(0.9f, 0.93f, 1f), bold: false);
        // A returning player sees where the saved progress picks up.
        SceneKit.Text(SceneKit.Centered(o, "Txt_Level", new Vector2(0.5f, 0.585f), new Vector2(400f, 60f), Vector2.Zero), Strings.Format("level", 1), 36f, Color.White)
            .GameObject.AddComponent<LevelLabel>();
        // The levels around the saved one with their stars; an earlier one can be played again for more.
        RewardTemplates.Path(o, new Vector2(0.5f, 0.503f));
        Button(o, "Btn_StartGame", new Vector2(0.5f, 0.398f), Strings.Get("title.play"), new Color(0.2f, 0.55f, 1f)).AddComponent<Btn_StartGame>();
        // Low over the wait area: just under the button it would cover the player's wall and its bar.
        var hint = SceneKit.Text(SceneKit.Centered(o, "Hint", new Vector2(0.5f, 0.08f), new Vector2(500f, 60f), Vector2.Zero), Strings.Get(StartHint.ClickKey), 30f, Gold);
        hint.GameObject.AddComponent<StartHint>().Label = hint;
        // Where the board's counter sits (hidden under the title), so the coins keep their place from title to board.
        RewardTemplates.CoinCounter(o, RewardTemplates.HudCoinsAt, RewardTemplates.HudCoinsSize, flightTarget: false);
        // Difficulty and volumes before the first board: in the corner where the board's pause button sits,
        // clear of the enemy's wall and its bar (its left edge where the board's mute icon starts), and out of the
        // way of a tap to start.
        var settings = Button(o, "Btn_Settings", Vector2.One, new Vector2(-84f, -40f), Strings.Get("title.settings"), new Color(0.15f, 0.18f, 0.28f, 0.85f), new Vector2(136f, 60f));
        settings.GetComponentInChildren<Text>()!.FontSize = 22f;
        settings.AddComponent<PanelButton>().OnClick = () => PauseControl.InstanceOrNull?.OpenSettings();
        BindButtons(panel);
        return panel;
    }

    private static SceneObject BuildGamePanel(World world)
    {
        var root = Root(world, PanelIds.GamePanel);
        var o = root.GameObject;
        o.AddComponent<Panel_GamePanel>();
        // Narrow enough to end short of the computer's bar beside it; a longer level shrinks to the box.
        var level = SceneKit.Text(SceneKit.Rect(o, "Txt_Level", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(140f, 44f), new Vector2(82f, -28f)),
            Strings.Format("level", 1), 26f, Color.White);
        level.Alignment = TextAnchor.MiddleLeft;
        level.GameObject.AddComponent<LevelLabel>();
        RewardTemplates.CoinCounter(o, RewardTemplates.HudCoinsAt, RewardTemplates.HudCoinsSize, flightTarget: true);
        for (var slot = 0; slot < CGamer.SlotCount; slot++)
        {
            var widgetRect = SceneKit.Centered(o, "Images_GamePanel", Vector2.Zero, new Vector2(86f, 86f), Vector2.Zero);
            var w = widgetRect.GameObject;
            w.AddComponent<SlotFollow>().SlotIndex = slot;
            SceneKit.Image(SceneKit.Rect(w, "Back", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), new Color(0.05f, 0.05f, 0.08f, 0.7f), ImageShape.Circle);
            var fill = SceneKit.Image(SceneKit.Rect(w, "Img_CountDown", Vector2.Zero, Vector2.One, new Vector2(-10f, -10f), Vector2.Zero),
                new Color(1f, 0.8f, 0.25f, 0.9f), ImageShape.Circle);
            fill.FillMethod = FillMethod.Radial360;
            var label = SceneKit.Text(SceneKit.Rect(w, "Tet_CountDown", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "3.0s", 26f, Color.White);
            var widget = w.AddComponent<Images_GamePanel>();
            widget.Img_CountDown = fill;
            widget.Tet_CountDown = label;
        }
        // Made first, so the blocking hint has decided before the first-launch hint asks whether it shows.
        HintTemplates.Build(o);
        BuildHint(o);
        Button(o, "Btn_GamePause", Vector2.One, new Vector2(-52f, -40f), Strings.Get("board.pause"), new Color(0.15f, 0.18f, 0.28f, 0.85f), new Vector2(72f, 60f))
            .AddComponent<Btn_GamePause>();
        BuildMuteIcon(o);
        BindButtons(o);
        return o;
    }

    // Beside the pause button: a speaker (a box and a wider cone) and a red cross.
    private static void BuildMuteIcon(SceneObject panel)
    {
        var holder = SceneKit.Rect(panel, "MuteIcon", Vector2.One, Vector2.One, new Vector2(52f, 52f), new Vector2(-126f, -40f)).GameObject;
        var icon = SceneKit.Rect(holder, "Icon", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject;
        SceneKit.Image(SceneKit.Rect(icon, "Back", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), new Color(0.15f, 0.18f, 0.28f, 0.85f), ImageShape.RoundedRectangle);
        var speaker = new Color(0.92f, 0.94f, 1f);
        SceneKit.Image(SceneKit.Centered(icon, "Box", new Vector2(0.5f, 0.5f), new Vector2(9f, 14f), new Vector2(-11f, 0f)), speaker);
        SceneKit.Image(SceneKit.Centered(icon, "Cone", new Vector2(0.5f, 0.5f), new Vector2(9f, 26f), new Vector2(-3f, 0f)), speaker);
        SceneKit.Text(SceneKit.Centered(icon, "Cross", new Vector2(0.5f, 0.5f), new Vector2(26f, 40f), new Vector2(12f, 1f)), "\u00d7", 30f, new Color(1f, 0.35f, 0.3f));
        icon.SetActive(false);
        holder.AddComponent<MuteIcon>().Icon = icon;
    }

    private static void BuildHint(SceneObject panel)
    {
        var holder = SceneKit.Rect(panel, "FirstLaunchHint", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject;
        var hint = holder.AddComponent<FirstLaunchHint>();
        var trail = new Image?[5];
        for (var i = 0; i < trail.Length; i++)
            trail[i] = SceneKit.Image(SceneKit.Centered(holder, "Trail", Vector2.Zero, new Vector2(16f, 16f), Vector2.Zero), new Color(1f, 1f, 1f, 0f), ImageShape.Circle);
        var finger = SceneKit.Image(SceneKit.Centered(holder, "Finger", Vector2.Zero, new Vector2(56f, 56f), Vector2.Zero), new Color(1f, 1f, 1f, 0.9f), ImageShape.Circle);
        finger.OutlineColor = new Color(0.1f, 0.1f, 0.15f, 0.8f);
        var line = SceneKit.Text(SceneKit.Centered(holder, "Txt_Hint", new Vector2(0.5f, 0.6f), new Vector2(500f, 60f), Vector2.Zero), Strings.Get(FirstLaunchHint.LineKey), 30f, Gold);
        hint.Finger = finger;
        hint.Trail = trail;
        hint.Label = line;
        finger.GameObject.SetActive(false);
        foreach (var dot in trail) dot!.GameObject.SetActive(false);
        line.GameObject.SetActive(false);
    }

    /// <summary>
    /// Describes a button before its object exists. The object takes the type's name, so
    /// Btn&lt;Button_Retry&gt; gives "Button_Retry", and Attach adds the component later, once
    /// BuildOutcome has made the object. The CButton constraint guarantees that BindButtons finds
    /// it.
    /// </summary>
    private static (string Name, string Text, Color Colour, Action<SceneObject> Attach) Btn<TButton>(string text, Color colour)
        where TButton : CButton, new() => (typeof(TButton).Name, text, colour, o => o.AddComponent<TButton>());

    private static SceneObject BuildOutcome<TPanel>(World world, string name, string title, Color titleColour, string line,
        (float Height, Action<SceneObject, float> Build)? band,
        params (string Name, string Text, Color Colour, Action<SceneObject> Attach)[] buttons)
        where TPanel : OutcomePanel, new()
    {
        var root = Root(world, name);
        var o = root.GameObject;
        var panel = o.AddComponent<TPanel>();
        var centre = new Vector2(0.5f, 0.5f);
        // The card grows downwards with each button; everything else keeps its place above them.
        var top = 250f;
        var extra = band?.Height ?? 0f;
        // The last button ends 40 above the card's edge, about as far as the title's words start below its top.
        var height = 312f + extra + 100f * buttons.Length;
        o.AddComponent<FitOnScreen>().HalfHeight = MathF.Max(top, height - top);
        SceneKit.Image(SceneKit.Rect(o, "Shade", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), new Color(0f, 0f, 0f, 0.4f));
        var card = SceneKit.Image(SceneKit.Centered(o, "Card", centre, new Vector2(460f, height), new Vector2(0f, top - height / 2f)),
            new Color(0.1f, 0.12f, 0.2f, 0.92f), ImageShape.RoundedRectangle);
        card.OutlineColor = new Color(1f, 1f, 1f, 0.25f);
        var label = SceneKit.Text(SceneKit.Centered(o, "Txt_YouLost", centre, new Vector2(420f, 90f), new Vector2(0f, top - 65f)), title, 64f, titleColour);
        SceneKit.Text(SceneKit.Centered(o, "Txt_Line", centre, new Vector2(420f, 40f), new Vector2(0f, top - 130f)), line, 24f, new Color(0.9f, 0.92f, 1f), bold: false);
        band?.Build(o, top - 130f - extra / 2f);
        var summary = SceneKit.Text(SceneKit.Centered(o, "Txt_Summary", centre, new Vector2(420f, 100f), new Vector2(0f, top - 215f - extra)), "", 21f,
            new Color(0.8f, 0.85f, 0.95f), bold: false);
        for (var i = 0; i < buttons.Length; i++)
        {
            var (buttonName, text, colour, attach) = buttons[i];
            attach(Button(o, buttonName, centre, new Vector2(0f, top - 330f - extra - 100f * i), text, colour));
        }
        panel.Txt_YouLost = label;
        panel.Txt_Summary = summary;
        BindButtons(o);
        return o;
    }

    private static SceneObject Button(SceneObject parent, string name, Vector2 anchor, string text, Color colour) =>
        Button(parent, name, anchor, Vector2.Zero, text, colour);

    /// <summary>Room left between a button's label and each of its sides, in canvas units.</summary>
    public const float ButtonLabelMargin = 10f;

    internal static SceneObject Button(SceneObject parent, string name, Vector2 anchor, Vector2 pos, string text, Color colour, Vector2? size = null)
    {
        var rt = SceneKit.Centered(parent, name, anchor, size ?? new Vector2(280f, 84f), pos);
        var img = SceneKit.Image(rt, colour, ImageShape.RoundedRectangle, raycast: true);
        img.OutlineColor = new Color(1f, 1f, 1f, 0.6f);
        rt.GameObject.AddComponent<Button>();
        // Inset from the rounded edges: words too long for the button shrink to this box, clear of its rim.
        SceneKit.Text(SceneKit.Rect(rt.GameObject, "Label", Vector2.Zero, Vector2.One, new Vector2(-2f * ButtonLabelMargin, 0f), Vector2.Zero), text, 32f, Color.White);
        return rt.GameObject;
    }

    // The editor's click binding: each button's click calls Btn_React of the game button on the same object.
    internal static void BindButtons(SceneObject root)
    {
        // Inactive objects are included, so a button hidden while the panel is built still works
        // once shown. Run this once per panel: a second run would add the handlers again, and one
        // click would then react twice.
        foreach (var b in root.GetComponentsInChildren<CButton>(includeInactive: true))
        {
            var button = b.GetComponent<Button>();
            // A CButton without a Button beside it has no click to listen to and is passed over.
            if (button is null) continue;
            // Handlers run in the order they were added, so the click sound is requested before
            // the reaction, which may close the panel or change the scene.
            button.Clicked += () => b.World.Audio.Play(SoundCues.ButtonClick);
            button.Clicked += b.Btn_React;
        }
    }
}
