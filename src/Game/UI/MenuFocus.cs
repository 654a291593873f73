using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// Plays the panels from the keyboard or a gamepad: the arrows, Tab and the pad move a ring over the buttons
/// of the panel on top, Enter, Space or the pad's A press the one in the ring. Not on the board, whose keys
/// play pieces. The ring shows from the start and after any of these keys, and hides once the pointer is used.
/// </summary>
public sealed class MenuFocus : Component
{
    public static readonly Color RingColour = new(1f, 0.84f, 0.25f);

    // Buttons whose centres lie closer than this in height count as one row, read from left to right.
    private const float RowTolerance = 12f;

    private readonly List<Button> _buttons = [];
    private readonly List<Button> _found = [];
    private SceneObject? _panel;
    private Button? _focused;
    private SceneObject? _ring;
    private bool _ringShown = true;

    /// <summary>The button in the ring, if a panel with buttons is on top.</summary>
    public Button? Focused => _focused;

    public static MenuFocus? InstanceOrNull => WorldSlot<MenuFocus>.Value;

    protected override bool UpdatesWhilePaused => true;

    protected override void Awake() => WorldSlot<MenuFocus>.Value = this;

    protected override void OnDestroy()
    {
        if (WorldSlot<MenuFocus>.Value == this) WorldSlot<MenuFocus>.Value = null;
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.PointerWentDown || HasNewTouch(input)) _ringShown = false;

        var top = UIFrame.Instance.GetTopUI();
        if (!top.IsAlive() || top!.Name.StartsWith(PanelIds.GamePanel, StringComparison.Ordinal))
        {
            Focus(null, null);
            return;
        }
        CollectButtons(top);
        if (_buttons.Count == 0)
        {
            Focus(null, null);
            return;
        }
        var at = _focused is null || _panel != top ? -1 : _buttons.IndexOf(_focused);
        if (at < 0) at = DefaultIndex();

        var next = NavKeys.Next(input);
        var previous = NavKeys.Previous(input);
        var confirm = NavKeys.Confirm(input);
        if (next || previous || confirm)
        {
            // The first key after the pointer only brings the ring back where it was.
            if (!_ringShown && !confirm) next = previous = false;
            _ringShown = true;
        }
        if (next) at = (at + 1) % _buttons.Count;
        if (previous) at = (at + _buttons.Count - 1) % _buttons.Count;
        Focus(top, _buttons[at]);
        if (confirm) _buttons[at].Click();
    }

    private static bool HasNewTouch(InputState input)
    {
        foreach (var t in input.Touches)
            if (t.Phase == TouchPhase.Began) return true;
        return false;
    }

    // The panel's start button where it has one; otherwise its first button.
    private int DefaultIndex()
    {
        for (var i = 0; i < _buttons.Count; i++)
            if (_buttons[i].GetComponent<Btn_StartGame>() is not null) return i;
        return 0;
    }

    // In reading order: rows from the top, each from the left.
    private void CollectButtons(SceneObject panel)
    {
        // Read every frame while a menu is open: into kept lists, not new ones.
        _found.Clear();
        panel.GetComponentsInChildren(_found);
        _buttons.Clear();
        foreach (var b in _found)
            if (b.Interactable && b.IsActiveAndEnabled && b.GetComponent<RectTransform>() is not null) _buttons.Add(b);
        _buttons.Sort(static (a, b) =>
        {
            var pa = Centre(a);
            var pb = Centre(b);
            if (MathF.Abs(pa.Y - pb.Y) > RowTolerance) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
    }

    private static Vector2 Centre(Button b)
    {
        var r = b.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    private void Focus(SceneObject? panel, Button? button)
    {
        _panel = panel;
        _focused = button;
        if (button is null || !_ringShown)
        {
            if (_ring.IsAlive()) _ring!.SetActive(false);
            return;
        }
        // The ring is a child of the button, so it follows the button's place and scale and leaves with its panel.
        if (!_ring.IsAlive()) _ring = BuildRing(World);
        if (_ring!.Transform.Parent != button.Transform) _ring.Transform.SetParent(button.Transform, worldPositionStays: false);
        _ring.SetActive(true);
    }

    private static SceneObject BuildRing(World world)
    {
        var o = new SceneObject(world, "FocusRing") { Layer = GameLayers.UI };
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(16f, 16f);
        var ring = SceneKit.Image(rt, Color.Clear, ImageShape.RoundedRectangle);
        ring.OutlineColor = RingColour;
        ring.OutlineWidth = 5f;
        return o;
    }
}
