using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// Teaches blocking, once, to a new player: the first time an enemy piece crosses the middle line in a lane
/// the player holds no piece in, an arrow points at it with one short line. Remembered in the settings.
/// </summary>
public sealed class BlockLaneHint : Component
{
    public const string LineKey = "board.hint.block";

    /// <summary>The middle line of the field, in world z.</summary>
    public const float MiddleZ = 0f;

    /// <summary>How long the hint stays unless the lane is blocked sooner (then at least <see cref="MinShown"/>).</summary>
    public const float MaxShown = 5f, MinShown = 1f;

    public Text? Arrow;
    public Text? Label;

    private M_Cube? _target;
    private float _shown;

    // Where the line stands, in steps of half its height from its place above the arrow; kept while that is free.
    private int _lineStep;
    private readonly List<Rect> _busy = [];

    /// <summary>A unit's screen box reaches this far each side of it and this high above it, figure and flag included.</summary>
    private const float UnitReach = 1f, UnitHeight = 4f;

    /// <summary>Half the depth of the player's wait area around its anchor.</summary>
    private const float WaitAreaHalfDepth = 5.5f;

    public bool Showing { get; private set; }

    /// <summary>How many times the hint has come up in this run.</summary>
    public int Appearances { get; private set; }

    /// <summary>Whether the hint is up in <paramref name="world"/>: other hints keep out of its way.</summary>
    public static bool ShowingIn(World world) => WorldSlot<BlockLaneHint>.In(world) is { Showing: true } h && h.IsAlive();

    protected override void Start() => WorldSlot<BlockLaneHint>.Value = this;

    protected override void OnDestroy()
    {
        if (WorldSlot<BlockLaneHint>.Value == this) WorldSlot<BlockLaneHint>.Value = null;
    }

    protected override void LateUpdate()
    {
        var gm = GameManager.InstanceOrNull;
        if (gm is null || gm.Master_Gamer is not { } human || gm.AI_Gamer is not { } ai || gm.GameState != EGameState.Game || World.Paused)
        {
            Hide();
            return;
        }
        if (!Showing)
        {
            if (!gm.FreshSave || GameSettings.Of(World).BlockHintSeen) return;
            _target = CrossingInOpenLane(ai, human);
            if (_target is null) return;
            Showing = true;
            Appearances++;
            _shown = 0f;
            _lineStep = 0;
            GameSettings.Of(World).Change(s => s.BlockHintSeen = true);
            SetVisible(true);
        }
        _shown += World.Time.DeltaTime;
        var target = _target;
        var over = target is null || !target.IsAlive() || !target.HasUnits || _shown >= MaxShown
            || (_shown >= MinShown && IsHeld(human, target.Transform.Position.X));
        if (over || target is null)
        {
            Hide();
            return;
        }
        Point(target);
    }

    // The arrow bobs just above the piece, pointing down at it; the line sits above the arrow.
    private void Point(M_Cube target)
    {
        var camera = World.MainCamera;
        if (camera is null) return;
        var top = camera.WorldToScreenPoint(Centre(target) + new Vector3(0f, 2.5f, 0f));
        var k = World.Screen.Height / 960f;
        var bob = 8f * k * PortableMath.Sin(_shown * 7f);
        var at = new Vector2(top.X, top.Y + 30f * k + bob);
        if (Arrow is not null) UiPlacement.SetScreenPosition(Arrow.RectTransform, at);
        if (Label is not null)
        {
            var half = 248f * k;
            var x = Math.Clamp(at.X, half, MathF.Max(half, World.Screen.Width - half));
            var size = Label.RectTransform.ScreenRect.Size;
            var y = at.Y + 55f * k;
            _lineStep = FreeStep(camera, new Vector2(x, y), size, 8f * k);
            UiPlacement.SetScreenPosition(Label.RectTransform, new Vector2(x, y + _lineStep * size.Y * 0.5f - bob));
        }
    }

    /// <summary>
    /// The step nearest the line's own place (above the arrow, then below) at which it hides nothing the player
    /// acts on: their wait area and their launched pieces, the enemy's launched pieces, the arrow and both bars.
    /// The step in use stays while it is free, so the line does not hop about; on a crowded board with no free
    /// step it takes the one that hides least, and moves only for one that hides less than half as much.
    /// </summary>
    private int FreeStep(Camera camera, Vector2 centre, Vector2 size, float bob)
    {
        CollectBusy(camera);
        var height = World.Screen.Height;
        var step = size.Y * 0.5f;
        float Hidden(int i)
        {
            var y = centre.Y + i * step;
            if (y - size.Y * 0.5f - bob < 0f || y + size.Y * 0.5f + bob > height) return float.PositiveInfinity;
            var line = new Rect(centre.X - size.X * 0.5f, y - size.Y * 0.5f - bob, size.X, size.Y + 2f * bob);
            var hidden = 0f;
            foreach (var r in _busy)
            {
                var w = MathF.Min(line.X + line.Width, r.X + r.Width) - MathF.Max(line.X, r.X);
                var h = MathF.Min(line.Y + line.Height, r.Y + r.Height) - MathF.Max(line.Y, r.Y);
                if (w > 0f && h > 0f) hidden += w * h;
            }
            return hidden;
        }
        var current = Hidden(_lineStep);
        if (current == 0f) return _lineStep;
        var best = _lineStep;
        var least = current;
        bool Try(int candidate)
        {
            var hidden = Hidden(candidate);
            if (hidden < least) (best, least) = (candidate, hidden);
            return hidden == 0f;
        }
        if (Try(0)) return 0;
        var most = (int)MathF.Ceiling(height / MathF.Max(1f, step));
        for (var i = 1; i <= most; i++)
        {
            if (Try(i)) return i;
            if (Try(-i)) return -i;
        }
        return least < current * 0.5f ? best : _lineStep;
    }

    private void CollectBusy(Camera camera)
    {
        _busy.Clear();
        var gm = GameManager.InstanceOrNull;
        if (gm is null) return;
        if (Arrow is not null) _busy.Add(Arrow.RectTransform.ScreenRect);
        AddSide(camera, gm.AI_Gamer, waitingToo: false);
        AddSide(camera, gm.Master_Gamer, waitingToo: true);
        // The whole of the player's wait area: a slot that is empty now is dealt a piece within seconds, and its countdown shows there.
        if (gm.Master_Gamer?.WaitChoice_Cube_Point is { } wait && wait.IsAlive())
            _busy.Add(ScreenBox(camera, wait.Transform.Position, BoardLayout.FieldHalfWidth, WaitAreaHalfDepth));
    }

    // A side's launched pieces and its bar; the enemy's slots only for the piece it is about to launch.
    private void AddSide(Camera camera, CGamer? gamer, bool waitingToo)
    {
        if (!gamer.IsAlive()) return;
        if (gamer!.Wall.IsAlive() && gamer.Wall!.GetComponent<M_Wall>()?.BarPanel is { } bar) _busy.Add(bar.ScreenRect);
        foreach (var slot in gamer.All_WaitCube)
            if (slot.IsAlive() && slot!.GetComponent<M_Cube>() is { } piece && (waitingToo || piece.M_State != ECubeState.InTheWaitArea))
                AddUnits(camera, piece);
        if (!gamer.Loose_Cubes_Point.IsAlive()) return;
        foreach (var child in gamer.Loose_Cubes_Point.Transform.Children)
            AddUnits(camera, child.GameObject.GetComponent<M_Cube>());
    }

    private void AddUnits(Camera camera, M_Cube? piece)
    {
        // The piece under the finger goes where the finger goes: the line would hop out of its way at every move.
        if (piece is null || piece.M_State == ECubeState.None || piece.GameObject == GameManager.InstanceOrNull?.Master_Gamer?.Choice_Cube) return;
        foreach (var u in piece.All_BaseCube)
        {
            if (!u.IsAlive()) continue;
            _busy.Add(ScreenBox(camera, u.Transform.Position, UnitReach, UnitReach));
        }
    }

    /// <summary>The screen rectangle of a box on the ground at <paramref name="foot"/>, <see cref="UnitHeight"/> high.</summary>
    private static Rect ScreenBox(Camera camera, Vector3 foot, float halfWidth, float halfDepth)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var c = 0; c < 8; c++)
        {
            var corner = foot + new Vector3((c & 1) == 0 ? -halfWidth : halfWidth, (c & 2) == 0 ? 0f : UnitHeight, (c & 4) == 0 ? -halfDepth : halfDepth);
            var s = camera.WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static Vector3 Centre(M_Cube piece)
    {
        var sum = Vector3.Zero;
        var n = 0;
        foreach (var u in piece.All_BaseCube)
        {
            if (!u.IsAlive()) continue;
            sum += u.Transform.Position;
            n++;
        }
        return n == 0 ? piece.Transform.Position : sum / n;
    }

    /// <summary>The enemy's first launched piece whose front has crossed the middle line in a lane the player does not hold.</summary>
    public static M_Cube? CrossingInOpenLane(CGamer enemy, CGamer player)
    {
        if (!enemy.Loose_Cubes_Point.IsAlive()) return null;
        foreach (var child in enemy.Loose_Cubes_Point.Transform.Children)
        {
            var piece = child.GameObject.GetComponent<M_Cube>();
            if (piece is not { M_State: ECubeState.Loose or ECubeState.Battle or ECubeState.WaitBattle } || !piece.HasUnits) continue;
            if (!HasCrossed(piece)) continue;
            if (!IsHeld(player, child.Position.X)) return piece;
        }
        return null;
    }

    // The computer's pieces come down the field towards lower z: the front unit is the one with the lowest z.
    private static bool HasCrossed(M_Cube piece)
    {
        foreach (var u in piece.All_BaseCube)
            if (u.IsAlive() && u.Transform.Position.Z < MiddleZ) return true;
        return false;
    }

    /// <summary>Whether a unit of one of the player's launched pieces stands in the lane at <paramref name="x"/>.</summary>
    public static bool IsHeld(CGamer player, float x)
    {
        if (!player.Loose_Cubes_Point.IsAlive()) return false;
        var half = GameManager.Spacing / 2f;
        foreach (var child in player.Loose_Cubes_Point.Transform.Children)
        {
            var piece = child.GameObject.GetComponent<M_Cube>();
            if (piece is null || piece.M_State is ECubeState.None or ECubeState.InTheWaitArea or ECubeState.WaitLoose) continue;
            foreach (var u in piece.All_BaseCube)
                if (u.IsAlive() && MathF.Abs(u.Transform.Position.X - x) < half) return true;
        }
        return false;
    }

    private void Hide()
    {
        if (!Showing && Arrow?.GameObject.ActiveSelf != true) return;
        Showing = false;
        _target = null;
        SetVisible(false);
    }

    private void SetVisible(bool show)
    {
        Arrow?.GameObject.SetActive(show);
        Label?.GameObject.SetActive(show);
    }
}
