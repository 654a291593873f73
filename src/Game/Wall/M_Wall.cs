using System.Globalization;
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>A player's wall: hit points shown as a bar and a number, a flash and a label per strike, a fall at zero.</summary>
public sealed class M_Wall : Component
{
    public const string ExplosionPath = "Particles/FlashExplosionRadial";

    public CGamer? Master;
    public int CurHP;
    public int HP = 30;
    public Image? Img_Slider;
    public SceneObject? AttackTip;
    public Color _ShakeColor = new(1f, 1f, 1f);
    public Color _color;
    public Text? Live;

    private SceneObject? _uiPos;
    private bool _followsResize;
    private int? _shownHP;

    public bool isLost => CurHP <= 0;

    /// <summary>The bar's panel: the parent rectangle of the bar.</summary>
    public RectTransform? BarPanel => Img_Slider?.Transform.Parent?.GameObject.GetComponent<RectTransform>();

    public void Init(int HP, CGamer _Master)
    {
        CurHP = HP;
        this.HP = HP;
        Master = _Master;
        var colour = _Master.GamerData?.Gamer_Cube_Materials?.Color ?? Color.Gray;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.Material = r.Material.Clone();
            r.Material.Color = colour;
        }
        // The bar wears its owner's colour so each side can tell whose is whose.
        if (Img_Slider is not null) Img_Slider.Color = Color.Lerp(colour, Color.White, 0.15f);
    }

    /// <summary>Places the bar's panel at the screen point of <paramref name="_uiPos"/>, and keeps it there when the window is resized.</summary>
    public void SetUIPos(SceneObject? _uiPos)
    {
        this._uiPos = _uiPos;
        if (BarPanel is { } panel) panel.Pivot = BeyondWaitArea(_uiPos) ? HangingPivot : CentredPivot;
        ApplyUIPos();
        if (!_followsResize)
        {
            World.Screen.Resized += ApplyUIPos;
            _followsResize = true;
        }
    }

    private static readonly Vector2 CentredPivot = new(0.5f, 0.5f);

    // The bar's lower edge a third of its height above the point: clear of the figures waiting in front of it,
    // which reach above the point on screen in a wide window's low view.
    private static readonly Vector2 HangingPivot = new(0.5f, -0.3f);

    /// <summary>
    /// Whether <paramref name="point"/> lies beyond the owner's wait area, further from the field than its pieces
    /// (the computer's, seen across the board): a bar centred there would hide the tops of its waiting figures.
    /// </summary>
    private bool BeyondWaitArea(SceneObject? point)
    {
        if (!point.IsAlive() || Master is not { } owner || !owner.WaitChoice_Cube_Point.IsAlive()) return false;
        var own = owner.Transform;
        return own.InverseTransformPoint(point.Transform.Position).Z < own.InverseTransformPoint(owner.WaitChoice_Cube_Point.Transform.Position).Z;
    }

    private void ApplyUIPos()
    {
        if (IsDestroyed || !_uiPos.IsAlive()) return;
        var panel = BarPanel;
        var camera = World.MainCamera;
        if (panel is null || camera is null) return;
        var screen = camera.WorldToScreenPoint(_uiPos.Transform.Position);
        UiPlacement.SetScreenPosition(panel, new Vector2(screen.X, screen.Y));
    }

    protected override void OnDestroy()
    {
        if (_followsResize) World.Screen.Resized -= ApplyUIPos;
        _followsResize = false;
    }

    // The flash's list gets its room with the wall, rather than at the first strike.
    protected override void Awake()
    {
        GetComponentsInChildren(_renderers, includeInactive: true);
        _renderers.Clear();
    }

    protected override void Start()
    {
        var first = GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (first is not null) _color = first.Material.Color;
    }

    protected override void Update() => Slider_Update();

    public void BeAttack(int Ap, Vector3 worldPos)
    {
        var wasStanding = CurHP > 0;
        CurHP -= Ap;
        World.Audio.Play(wasStanding && CurHP <= 0 ? SoundCues.WallFalling : SoundCues.WallStrike);
        StartCoroutine("I_WallColor", this, I_WallColor);
        ShowDamage(Ap, worldPos);
        if (CurHP > 0) return;

        var template = World.Resources.Load(ExplosionPath);
        var fx = ParticlesMgr.InstanceOrNull?.CreateParticle(template, Transform.Position, 0.5f, true, null);
        if (fx is not null) fx.Transform.LocalScale *= 3f;
        Transform.TweenMoveY(Transform.Position.Y - 10f, 0.7f);
        StartCoroutine("I_Dead", this, I_Dead);
    }

    // Strikes that land together (the units of one piece) add up in one label instead of crowding into "-111".
    private const float MergeSeconds = 0.35f;
    private const float MergePixels = 120f;
    private SceneObject? _lastTip;
    private Text? _lastLabel;
    private int _lastDamage;
    private float _lastTipAt;
    private float _lastTipX;

    // Strikes merge into labels of a few hit points: those texts are made once, not at every strike.
    private static readonly string[] DamageLabels = [.. Enumerable.Range(0, 64).Select(i => "-" + i.ToString(CultureInfo.InvariantCulture))];

    private static string DamageLabel(int damage) =>
        damage >= 0 && damage < DamageLabels.Length ? DamageLabels[damage] : "-" + damage.ToString(CultureInfo.InvariantCulture);

    private void ShowDamage(int Ap, Vector3 worldPos)
    {
        var panel = BarPanel;
        if (!AttackTip.IsAlive() || panel is null) return;
        var camera = World.MainCamera;
        var screen = camera?.WorldToScreenPoint(worldPos);
        var now = World.Time.TimeSinceStart;
        if (_lastTip.IsAlive() && !_lastTip.IsDestroyPending && _lastLabel is not null && now - _lastTipAt <= MergeSeconds
            && (screen is null || MathF.Abs(screen.Value.X - _lastTipX) <= MergePixels))
        {
            _lastDamage += Ap;
            _lastLabel.Value = DamageLabel(_lastDamage);
            return;
        }

        var tip = World.Resources.Instantiate(AttackTip, panel.Transform);
        tip.SetActive(true);
        var label = tip.GetComponentInChildren<Text>();
        if (label is not null) label.Value = DamageLabel(Ap);
        var rect = tip.GetComponent<RectTransform>();
        if (rect is not null && screen is { } s)
            UiPlacement.SetScreenPosition(rect, new Vector2(s.X, s.Y));
        var scale = rect?.Canvas?.ScaleFactor ?? 1f;
        tip.Transform.TweenScale(1.1f, 0.6f);
        // 150 screen pixels upwards, in the canvas units the label's position is kept in.
        tip.Transform.TweenLocalMoveY(tip.Transform.LocalPosition.Y + 150f / scale, 0.6f);
        if (label is not null) label.TweenFade(0f, 0.6f);
        tip.Destroy(0.7f);
        _lastTip = tip;
        _lastLabel = label;
        _lastDamage = Ap;
        _lastTipAt = now;
        _lastTipX = screen?.X ?? 0f;
    }

    // The shake colour 0.1 s after a strike, the wall's own 0.1 s later.
    private static RoutineStep I_WallColor(M_Wall w, int step)
    {
        switch (step)
        {
            case 0:
                return RoutineStep.Wait(0.1f);
            case 1:
                w.SetRendererColours(w._ShakeColor);
                return RoutineStep.Wait(0.1f);
            case 2:
                w.SetRendererColours(w._color);
                return RoutineStep.NextFrame;
            default:
                return RoutineStep.End;
        }
    }

    private static RoutineStep I_Dead(M_Wall w, int step)
    {
        switch (step)
        {
            case 0:
                return RoutineStep.Wait(0.8f);
            case 1:
                w.GameObject.SetActive(false);
                return RoutineStep.NextFrame;
            default:
                return RoutineStep.End;
        }
    }

    // Filled at each flash rather than made: a wall flashes at every strike.
    private readonly List<MeshRenderer> _renderers = [];

    private void SetRendererColours(Color colour)
    {
        GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var r in _renderers) r.Material.Color = colour;
        _renderers.Clear();
    }

    public void Slider_Update()
    {
        // The number is written only when it changes: a new string every frame for the same value is garbage.
        if (Live is not null && _shownHP != CurHP)
        {
            Live.Value = CurHP.ToString(CultureInfo.InvariantCulture);
            _shownHP = CurHP;
        }
        if (Img_Slider is null || HP <= 0) return;
        var target = (float)CurHP / HP;
        var fill = Img_Slider.FillAmount;
        if (MathF.Abs(fill - target) > 0.01f) Img_Slider.FillAmount = fill < target ? fill + 0.005f : fill - 0.005f;
    }
}
