using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The human player: a gamer whose decisions come from the pointer, read from the input panel.</summary>
public sealed class HumanGamer : CGamer
{
    /// <summary>
    /// Letting go with the pointer's ground point below this z returns the piece instead of
    /// launching it.
    /// </summary>
    public const float SendBackLine = -20f;

    public Panel_Input? InPut_Check;
    public Images_GamePanel[] Time_Counts = [];
    public SceneObject?[] WaitChoiceTip = [];
    /// <summary>
    /// The last ground point from GroundCheck; (0, 0, 0) stands for no point.
    /// </summary>
    public Vector3 _point;

    /// <summary>What says why a drop was refused.</summary>
    public RefusedDrop? Refusal;

    protected override void Update()
    {
        if (World.Application.DeveloperMode && World.Input.GetKeyDown(Key.W)) SpawnDeveloperPiece();
        GameUpdate();
    }

    // Developer aid: a Block_2 piece at this player's origin, outside the wait area.
    private void SpawnDeveloperPiece()
    {
        var cube = CubePool.Instance.GetObj();
        var piece = cube.GetComponent<M_Cube>()!;
        piece.Master = GameObject;
        piece.UpdateByType(ECubeType.Block_2);
        cube.Transform.SetParent(Transform);
        cube.Transform.LocalPosition = Vector3.Zero;
    }

    public override void GameUpdate()
    {
        var gm = GameManager.InstanceOrNull;
        var input = World.Input;
        if (gm is { m_GameState: EGameState.Ready } && PressedAt(input) is { } pressed
            && UIFrame.Instance.isTopUICheck(PanelIds.MainPanel) && !OnAnotherButton(pressed))
        {
            var main = UIFrame.Instance.GetUI(PanelIds.MainPanel);
            main?.GetComponentInChildren<Btn_StartGame>()?.Btn_React();
        }
        Win_Lost_Check();
        // Once a board is decided (or before it starts) the hand is closed: nothing is taken or launched
        // under a panel, and the refill countdowns hold still.
        if (gm is not { m_GameState: EGameState.Game })
        {
            if (CubeOf(Choice_Cube) is { M_State: ECubeState.WaitLoose }) GetCubeBack(Choice_Cube);
            SetTimeCountImage();
            _point = Vector3.Zero;
            base.GameUpdate();
            return;
        }
        CountDown();
        SetTimeCountImage();

        var gesture = InPut_Check?.InPutType ?? EInputType.None;
        if (gesture == EInputType.Down && !Choice_Cube.IsAlive())
        {
            var camera = World.MainCamera;
            var mask = gm?.MainCube ?? GameLayers.Mask(GameLayers.MainCube);
            if (camera is not null
                && World.Physics.Raycast(camera.ScreenPointToRay(InPut_Check!.GetFingerStartPos), out var hit, 100f, mask))
            {
                var piece = hit.GameObject.GetComponent<M_Cube>();
                if (piece is null || piece.M_State != ECubeState.InTheWaitArea || !piece.Master.SameAs(GameObject)) return;
                Choice_Cube = hit.GameObject;
                ChoiceCube(hit.GameObject);
                World.Audio.Play(SoundCues.PieceTaken);
            }
        }

        if (gesture == EInputType.Up && CubeOf(Choice_Cube) is { } held)
        {
            if (held.M_State == ECubeState.WaitLoose)
            {
                if (_point.Z < SendBackLine)
                {
                    // Let go behind the wall: back to its slot, and the player is told where a piece goes.
                    var cells = Footprint(held, laneSnapped: false);
                    GetCubeBack(Choice_Cube);
                    Refusal?.Refuse(RefusedDrop.OffTheField, cells);
                }
                else LooseChoiceCube(Choice_Cube);
            }
            else if (held.M_State == ECubeState.InTheWaitArea)
            {
                CancleChoice(Choice_Cube);
            }
        }

        if (Choice_Cube.IsAlive() && PortableMath.LengthSquared(_point) >= 1e-10f) ChoiceCubePos_Update(_point);
        _point = GroundCheck();
        base.GameUpdate();
    }

    // The title's other buttons (its settings) take their own presses; anywhere else starts the game.
    private bool OnAnotherButton(Vector2 pressed)
    {
        var hit = World.UI.RaycastTopmost(pressed);
        var button = hit?.GetComponentInParent<Button>();
        // A press on empty space finds no button and gives false, so it starts the game just as
        // the start button does.
        return button is not null && button.GetComponent<Btn_StartGame>() is null;
    }

    /// <summary>Where the primary pointer went down in this frame (the mouse, else a finger that began), or null.</summary>
    private static Vector2? PressedAt(InputState input)
    {
        if (input.PointerWentDown) return input.PointerPosition;
        foreach (var t in input.Touches)
            if (t.Phase == TouchPhase.Began) return t.Position;
        return null;
    }

    /// <summary>The pointer's point on the board's ground while it is held; (0, 0, 0) otherwise.</summary>
    public Vector3 GroundCheck()
    {
        var input = World.Input;
        var camera = World.MainCamera;
        if (!input.GetMouseButton(0) && input.TouchCount == 0 || camera is null) return Vector3.Zero;
        // A held mouse button wins over touches; a finger is read only without one.
        var position = input.TouchCount > 0 && !input.GetMouseButton(0) ? input.Touches[0].Position : input.PointerPosition;
        var mask = GameManager.InstanceOrNull?.Map ?? GameLayers.Mask(GameLayers.Map);
        return World.Physics.Raycast(camera.ScreenPointToRay(position), out var hit, float.PositiveInfinity, mask) ? hit.Point : Vector3.Zero;
    }

    public override void LooseChoiceCube(SceneObject? _Cube)
    {
        var piece = CubeOf(_Cube);
        // The landing test is asked first, since a refused piece is back in its slot by the time it is told.
        var refused = piece is not null && !piece.PutCheck();
        var cells = refused ? Footprint(piece!, laneSnapped: true) : default;
        base.LooseChoiceCube(_Cube);
        if (refused) Refusal?.Refuse(RefusedDrop.FriendInTheWay, cells);
    }

    // The ground cells a piece's units stand over; snapped to their lane, where a launch would put them.
    private Vector3[] Footprint(M_Cube piece, bool laneSnapped)
    {
        var p = piece.Transform.Position;
        var dx = laneSnapped && BestX.Count > 0 ? GetX(p.X) - p.X : 0f;
        var cells = new List<Vector3>(6);
        foreach (var u in piece.All_BaseCube)
            if (u.IsAlive()) cells.Add(u.Transform.Position + new Vector3(dx, 0f, 0f));
        return [.. cells];
    }

    public void SetTimeCountImage()
    {
        if (TimeCounts.Count == 0 || Time_Counts.Length == 0 || All_PutPos.Count == 0) return;
        for (var a = 0; a < All_PutPos.Count && a < TimeCounts.Count; a++)
        {
            var slot = All_PutPos[a];
            if (slot < 0 || slot >= Time_Counts.Length) continue;
            var widget = Time_Counts[slot];
            var tip = slot < WaitChoiceTip.Length ? WaitChoiceTip[slot] : null;
            var count = TimeCounts[a];
            if (!widget.IsAlive()) continue;
            // The badge counts down to the new piece, which comes a little after the countdown itself runs out,
            // and stays until the piece is there (SetCubeIn): it never reads "0s" over an empty slot.
            var left = count.MaxTime + (RefillDelay - CountdownTime) - count.CurTime;
            widget.SetCurCountDown(MathF.Max(0.1f, left));
            widget.GameObject.SetActive(true);
            tip?.SetActive(true);
        }
    }

    public override void SetCubeIn(SceneObject? _Cube)
    {
        var refilled = All_PutPos.Count > 0 ? All_PutPos[0] : -1;
        base.SetCubeIn(_Cube);
        if (refilled < 0 || All_PutPos.Contains(refilled)) return;
        if (refilled < Time_Counts.Length && Time_Counts[refilled].IsAlive())
        {
            var widget = Time_Counts[refilled];
            if (widget.Img_CountDown is not null) widget.Img_CountDown.FillAmount = 1f;
            widget.GameObject.SetActive(false);
        }
        if (refilled < WaitChoiceTip.Length) WaitChoiceTip[refilled]?.SetActive(false);
    }

    public void SetImageCount(Images_GamePanel[] _count)
    {
        Time_Counts = _count;
        foreach (var w in _count)
            if (w.IsAlive()) w.GameObject.SetActive(false);
    }

    public override void GameEnd()
    {
        foreach (var w in Time_Counts)
            if (w.IsAlive()) w.GameObject.SetActive(false);
        // The slot markers go with their widgets, so a new board shows no stale countdown.
        foreach (var tip in WaitChoiceTip) tip?.SetActive(false);
        Refusal?.Clear();
        base.GameEnd();
    }
}
