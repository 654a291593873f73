using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// The human player's hand on the keyboard or a gamepad. 1, 2 and 3 take the waiting piece in that slot (or
/// Left and Right choose a slot and Enter, Space, Up or the pad's A take it), and hold it over the lane in front
/// of its slot, or over the lane last launched into; Left and Right then move it a lane at a time, with the tip
/// line of a dragged piece; Enter, Space, Up or A launch it through the landing test a drag's release runs;
/// Down, Backspace or B put it back. It plays only while a board is being played, with nothing over it.
/// </summary>
public sealed class KeyboardHand : Component
{
    /// <summary>How far up the launch zone a held piece hangs: where a drag's release usually lands.</summary>
    public static float HoldZ => GameStatus.DropPoint.Z;

    public const float HoldHeight = 3f;

    private HumanGamer? _human;
    private SceneObject? _held;
    private float _lane;
    private float? _lastLane;
    private int _slot = 1;
    private SceneObject? _marker;
    private bool _markerShown;

    /// <summary>The slot Enter takes from when nothing is held.</summary>
    public int ChosenSlot => _slot;

    /// <summary>The piece held by these keys, if any.</summary>
    public SceneObject? Held => _held.IsAlive() && _human is not null && _held.SameAs(_human.Choice_Cube) ? _held : null;

    /// <summary>Where the held piece hangs: its lane, at hold height, over the launch zone.</summary>
    public Vector3 Target => new(_lane, HoldHeight, HoldZ);

    protected override void Start() => _human = GetComponent<HumanGamer>();

    protected override void Update()
    {
        if (_human is null) return;
        var input = World.Input;
        if (input.PointerWentDown) _markerShown = false;
        if (!Playing())
        {
            _held = null;
            ShowMarker(false);
            return;
        }
        if (Held is { } held)
        {
            HoldUpdate(input, held);
            return;
        }
        _held = null;

        var slot = NavKeys.Slot(input);
        if (slot < 0 && (NavKeys.LaneLeft(input) || NavKeys.LaneRight(input)))
        {
            // The first key only shows the choice; the next ones move it.
            if (_markerShown) _slot = Math.Clamp(_slot + (NavKeys.LaneRight(input) ? 1 : -1), 0, CGamer.SlotCount - 1);
            _markerShown = true;
        }
        if (slot < 0 && NavKeys.Launch(input) && !_human.Choice_Cube.IsAlive()) slot = _slot;
        if (slot >= 0) Take(slot);
        ShowMarker(_markerShown && Held is null);
    }

    // A board in play, not paused, with nothing but the board's own panel on top.
    private bool Playing()
    {
        var gm = GameManager.InstanceOrNull;
        if (!GameManager.IsGameRunning || gm is null || World.Paused) return false;
        var top = UIFrame.Instance.GetTopUI();
        return !top.IsAlive() || top!.Name.StartsWith(PanelIds.GamePanel, StringComparison.Ordinal);
    }

    private void HoldUpdate(InputState input, SceneObject held)
    {
        var human = _human!;
        var slot = NavKeys.Slot(input);
        if (NavKeys.PutBack(input))
        {
            human.GetCubeBack(held);
            _held = null;
            return;
        }
        if (NavKeys.Launch(input))
        {
            Launch(held);
            return;
        }
        if (slot >= 0)
        {
            // Another slot's key swaps the piece in the hand for that one.
            if (slot < human.All_WaitCube.Count && !human.All_WaitCube[slot].SameAs(held) && Waiting(human.All_WaitCube[slot]) is not null)
            {
                human.GetCubeBack(held);
                _held = null;
                Take(slot);
            }
            return;
        }
        if (NavKeys.LaneLeft(input)) _lane = StepLane(-1);
        if (NavKeys.LaneRight(input)) _lane = StepLane(+1);
        human.ChoiceCubePos_Update(Target);
    }

    /// <summary>Takes the waiting piece in <paramref name="slot"/>, if there is one; false when there is none.</summary>
    public bool Take(int slot)
    {
        var human = _human;
        if (human is null || human.Choice_Cube.IsAlive() || slot < 0 || slot >= human.All_WaitCube.Count) return false;
        var obj = human.All_WaitCube[slot];
        if (Waiting(obj) is null) return false;
        _slot = slot;
        _held = obj;
        _lane = _lastLane ?? LaneInFrontOf(obj!);
        human.Choice_Cube = obj;
        human.ChoiceCube(obj);
        // A latched release of an earlier press must not let go of the piece the keys have just taken.
        if (human.InPut_Check is { } latch) latch._InPutType = EInputType.None;
        // Off the wait-area line at once, so the player's own check does not let it go.
        human.ChoiceCubePos_Update(Target);
        World.Audio.Play(SoundCues.PieceTaken);
        ShowMarker(false);
        return true;
    }

    private M_Cube? Waiting(SceneObject? obj)
    {
        var piece = obj.IsAlive() ? obj!.GetComponent<M_Cube>() : null;
        return piece is { M_State: ECubeState.InTheWaitArea } && piece.Master.SameAs(_human!.GameObject) ? piece : null;
    }

    private void Launch(SceneObject held)
    {
        var human = _human!;
        // Launched from where it is seen to hang, whatever is left of its glide there.
        held.Transform.Position = Target;
        _lastLane = _lane;
        human.LooseChoiceCube(held);
        _held = null;
    }

    private float LaneInFrontOf(SceneObject piece)
    {
        var human = _human!;
        var x = human.WaitChoice_Cube_Point.IsAlive() ? human.WaitChoice_Cube_Point!.Transform.Position.X : 0f;
        x += human.SlotX(human.All_WaitCube.IndexOf(piece));
        return human.BestX.Count > 0 ? human.GetX(x) : 0f;
    }

    private float StepLane(int direction)
    {
        var lanes = _human!.BestX;
        if (lanes.Count == 0) return _lane;
        var sorted = lanes.Order().ToList();
        var at = sorted.IndexOf(_human.GetX(_lane));
        return sorted[Math.Clamp(at + direction, 0, sorted.Count - 1)];
    }

    // A ring under the chosen slot, once the keys have been used to choose.
    private void ShowMarker(bool shown)
    {
        var human = _human;
        if (human is null) return;
        if (!shown)
        {
            if (_marker.IsAlive()) _marker!.SetActive(false);
            return;
        }
        if (!_marker.IsAlive())
        {
            _marker = new SceneObject(World, "SlotChoice");
            var white = new Color(1f, 1f, 1f);
            SceneKit.Mesh(_marker, "Ring", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(6.2f, 0.03f, 6.2f), white, white * 0.6f);
        }
        var s = CGamer.SlotSpacing;
        var origin = human.WaitChoice_Cube_Point.IsAlive() ? human.WaitChoice_Cube_Point!.Transform.Position : BoardLayout.HumanWaitPoint;
        _marker!.Transform.Position = origin + new Vector3(s * (_slot - 1), BoardLayout.GroundY + 0.02f, 0f);
        _marker.SetActive(true);
    }
}
