using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// A second brain for the human side. It plays only through the pointer, as a person would: it presses on a
/// waiting piece, drags it to a lane and lets go, and clicks the start, next and continue buttons when they
/// show. The host's frame loop drives it before every step, in place of the real mouse.
/// </summary>
public sealed class AutoPlayer : IFrameDriver
{
    // Frames to hold still after the press, so the piece is taken before the finger moves.
    private const int PressFrames = 3;
    private const int DragFrames = 12;

    // The piece closes 30 per cent of the gap each frame; after this many frames it sits on the finger.
    private const int SettleFrames = 24;

    // Where the finger lets go: in front of the own wall, clear of the send-back line.
    private const float ReleaseZ = -14f;

    private readonly World _world;
    private readonly Random _random;

    // Filled afresh at each look, so that planning makes no garbage from frame to frame.
    private readonly List<CButton> _buttons = [];
    private readonly List<M_Cube> _ready = [];
    private readonly List<float> _free = [];
    private readonly Queue<(Vector2 Position, bool Held)> _frames = new();
    private Vector2 _position;
    private double _nextMoveAt;
    private double _buttonSeenAt = -1;

    /// <param name="seed">Seeds its choices; by default a seed derived from the world's, so a seeded run repeats.</param>
    public AutoPlayer(World world, int? seed = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _random = new Random(seed ?? world.DeriveSeed("autoplayer"));
        _position = new Vector2(world.Screen.Width / 2f, world.Screen.Height / 2f);
    }

    /// <summary>Shortest pause, in seconds, between one launch and the next press.</summary>
    public double ThinkMin { get; init; } = 2.0;

    /// <summary>Longest pause between one launch and the next press.</summary>
    public double ThinkMax { get; init; } = 4.5;

    /// <summary>How often it meets the enemy's most advanced piece in its lane rather than attacking a random one.</summary>
    public double MeetThreatChance { get; init; } = 0.5;

    /// <summary>Pieces let go on a lane so far (whether or not they passed the landing test).</summary>
    public int Releases { get; private set; }

    /// <summary>Buttons clicked so far.</summary>
    public int Clicks { get; private set; }

    public void BeforeStep(long frame) => BeforeTick();

    /// <summary>Sets the pointer for the coming frame.</summary>
    public void BeforeTick()
    {
        using var current = _world.MakeCurrent();
        if (_frames.Count == 0) Plan();
        var (position, held) = _frames.Count > 0 ? _frames.Dequeue() : (_position, false);
        _position = position;
        _world.Input.SetPointer(position, held);
    }

    private double Now => _world.Time.TimeSinceStart;

    private void Plan()
    {
        var gm = GameManager.InstanceOrNull;
        // A paused board belongs to the person who paused it; the self-player waits, its hands off the panel.
        if (gm is null || _world.Paused) return;

        var button = ShownButton();
        if (button is not null)
        {
            // A person takes a moment to read the panel before clicking on.
            if (_buttonSeenAt < 0) _buttonSeenAt = Now + 0.6 + _random.NextDouble() * 0.8;
            if (Now < _buttonSeenAt) return;
            _buttonSeenAt = -1;
            Click(button);
            return;
        }
        _buttonSeenAt = -1;

        if (!GameManager.IsGameRunning || Now < _nextMoveAt) return;
        if (gm.Master_Gamer is not HumanGamer human || _world.MainCamera is not { } camera) return;
        var piece = ChoosePiece(human);
        if (piece is null)
        {
            _nextMoveAt = Now + 0.25;
            return;
        }
        var lane = ChooseLane(human, gm.AI_Gamer);
        if (lane is not { } x)
        {
            // Every lane is busy right in front of the wall; try again shortly.
            _nextMoveAt = Now + 0.3;
            return;
        }
        Launch(camera, piece, x);
        _nextMoveAt = Now + ThinkMin + _random.NextDouble() * (ThinkMax - ThinkMin);
    }

    /// <summary>The start, next or continue button, once its panel is open and the button has grown in.</summary>
    private Button? ShownButton()
    {
        _world.FindComponents(_buttons);
        foreach (var b in _buttons)
        {
            if (b is not (Btn_StartGame or Button_Next or Button_Continue)) continue;
            var panel = b.Transform.Parent?.GameObject.GetComponentInParent<CUI>();
            if (panel is null || !UIFrame.Instance.isUIExit(panel.GameObject)) continue;
            if (b.Transform.LocalScale.X < 0.999f) continue;
            var button = b.GetComponent<Button>();
            if (button is not null && button.IsActiveAndEnabled) return button;
        }
        return null;
    }

    private void Click(Button button)
    {
        var rect = button.GetComponent<RectTransform>();
        if (rect is null) return;
        var at = rect.ScreenRect.Center;
        _frames.Enqueue((at, true));
        _frames.Enqueue((at, false));
        Clicks++;
    }

    /// <summary>A waiting piece that has settled into its slot, chosen at random.</summary>
    private M_Cube? ChoosePiece(HumanGamer human)
    {
        if (human.Choice_Cube.IsAlive()) return null;
        var ready = _ready;
        ready.Clear();
        foreach (var slot in human.All_WaitCube)
        {
            if (!slot.IsAlive()) continue;
            var piece = slot.GetComponent<M_Cube>();
            if (piece is null || piece.M_State != ECubeState.InTheWaitArea) continue;
            if (PortableMath.LengthSquared(slot.Transform.LocalPosition - piece._WaitAreaPos) > 0.01f) continue;
            ready.Add(piece);
        }
        return ready.Count == 0 ? null : ready[_random.Next(ready.Count)];
    }

    /// <summary>
    /// Mostly meets the enemy's most advanced piece in its lane; otherwise attacks a random lane. Lanes where an
    /// own piece still stands on the release line are skipped, as a piece may not land on a friend.
    /// </summary>
    private float? ChooseLane(HumanGamer human, CGamer? enemy)
    {
        var free = _free;
        free.Clear();
        foreach (var x in human.BestX)
            if (!OwnPieceNear(human, x)) free.Add(x);
        if (free.Count == 0) return null;
        var threat = MostAdvanced(enemy);
        if (threat is { } t && _random.NextDouble() < MeetThreatChance)
        {
            var lane = human.GetX(t);
            if (free.Contains(lane)) return lane;
        }
        return free[_random.Next(free.Count)];
    }

    private static bool OwnPieceNear(HumanGamer human, float lane)
    {
        if (!human.Loose_Cubes_Point.IsAlive()) return false;
        foreach (var child in human.Loose_Cubes_Point.Transform.Children)
        {
            var p = child.Position;
            if (MathF.Abs(p.X - lane) < 5f && p.Z > ReleaseZ - 6f && p.Z < ReleaseZ + 6f) return true;
        }
        return false;
    }

    /// <summary>The world x of the enemy's launched piece nearest to the human's wall, or none.</summary>
    private static float? MostAdvanced(CGamer? enemy)
    {
        if (!enemy.IsAlive() || !enemy.Loose_Cubes_Point.IsAlive()) return null;
        float? x = null;
        var nearest = float.MaxValue;
        foreach (var child in enemy.Loose_Cubes_Point.Transform.Children)
        {
            var piece = child.GameObject.GetComponent<M_Cube>();
            if (piece is null || !piece.HasUnits || child.Position.Z >= nearest) continue;
            nearest = child.Position.Z;
            x = child.Position.X;
        }
        return x;
    }

    private void Launch(Camera camera, M_Cube piece, float laneX)
    {
        var pick = piece.GetComponent<BoxCollider>();
        var pieceWorld = pick is not null ? pick.WorldBounds.Center : piece.Transform.Position;
        var from = ToScreen(camera, pieceWorld);
        var to = ToScreen(camera, new Vector3(laneX, BoardLayout.GroundY, ReleaseZ + (float)(_random.NextDouble() * 4.0 - 2.0)));

        for (var i = 0; i < PressFrames; i++) _frames.Enqueue((from, true));
        for (var i = 1; i <= DragFrames; i++) _frames.Enqueue((PortableMath.Lerp(from, to, i / (float)DragFrames), true));
        for (var i = 0; i < SettleFrames; i++) _frames.Enqueue((to, true));
        _frames.Enqueue((to, false));
        Releases++;
    }

    private Vector2 ToScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(Math.Clamp(p.X, 0f, _world.Screen.Width - 1f), Math.Clamp(p.Y, 0f, _world.Screen.Height - 1f));
    }
}
