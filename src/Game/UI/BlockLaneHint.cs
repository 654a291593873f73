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
            UiPlacement.SetScreenPosition(Label.RectTransform, new Vector2(x, at.Y + 55f * k - bob));
        }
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
