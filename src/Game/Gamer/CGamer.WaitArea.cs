/*
 * Keeps the row of waiting pieces and the one piece being held. A launch leaves a null in
 * All_WaitCube and appends that index to All_PutPos, and the next single SetCubeIn fills the
 * oldest such gap. A held piece stays in its slot entry and is marked only by Choice_Cube, so
 * cancelling or sending it back needs no change to the list.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

// The wait area and the holding of a piece.
public partial class CGamer
{
    public const int SlotCount = 3;

    private GameControl? Board => GetComponentInParent<GameControl>();

    /// <summary>
    /// _Gridlines only decides whether this player shows a grid; the drawing itself belongs to the
    /// GameControl found among the parents.
    /// </summary>
    private void ShowGrid(bool shown)
    {
        if (_Gridlines is not null) Board?.SetLineRender(shown);
    }

    public virtual void SetCubeIn(SceneObject? _Cube)
    {
        var piece = CubeOf(_Cube);
        if (piece is null) return;
        if (WaitChoice_Cube_Point.IsAlive()) _Cube!.Transform.SetParent(WaitChoice_Cube_Point.Transform);
        // Set in world space after the parenting, so the piece enters at the creation point and
        // then slides to its slot from there.
        if (CubeCreativePoint.IsAlive()) _Cube!.Transform.Position = CubeCreativePoint.Transform.Position;
        if (All_PutPos.Count == 0)
        {
            All_WaitCube.Add(_Cube);
        }
        else
        {
            // Gaps fill in launch order: if slot 2 and then slot 0 were emptied, All_PutPos is [2,
            // 0], this piece takes slot 2 and [0] remains.
            All_WaitCube[All_PutPos[0]] = _Cube;
            All_PutPos.RemoveAt(0);
            // Countdowns pair with All_PutPos by index, so both lists must drop their first entry
            // together.
            if (TimeCounts.Count > 0) SpareTimeCount(0);
        }
        piece.M_State = ECubeState.InTheWaitArea;
        piece.BorderJudge();
        WaitCubePosUpdate();
    }

    /// <summary>
    /// Appends without looking at All_PutPos or the countdowns, so it suits a row with no emptied
    /// slots; the row is laid out once, after the last piece.
    /// </summary>
    public virtual void SetCubeIn(List<SceneObject> _Cubes)
    {
        foreach (var cube in _Cubes)
        {
            var piece = CubeOf(cube);
            if (piece is null) continue;
            if (WaitChoice_Cube_Point.IsAlive()) cube.Transform.SetParent(WaitChoice_Cube_Point.Transform);
            if (CubeCreativePoint.IsAlive()) cube.Transform.Position = CubeCreativePoint.Transform.Position;
            All_WaitCube.Add(cube);
            piece.M_State = ECubeState.InTheWaitArea;
        }
        WaitCubePosUpdate();
    }

    public bool IsCouldJoin()
    {
        // A row not yet grown to three has room; a full-length row has room only where a slot is
        // null or its piece destroyed.
        if (All_WaitCube.Count < SlotCount) return true;
        foreach (var slot in All_WaitCube)
            if (!slot.IsAlive()) return true;
        return false;
    }

    /// <summary>
    /// A held piece still counts, as it keeps its slot entry; a launched one no longer does.
    /// </summary>
    public bool isTypeExit(ECubeType _type)
    {
        foreach (var slot in All_WaitCube)
        {
            var piece = CubeOf(slot);
            if (piece is not null && piece.M_Type == _type) return true;
        }
        return false;
    }

    /// <summary>The spacing of the wait-area slots.</summary>
    internal static float SlotSpacing => GameManager.InstanceOrNull?.GameControl?.Game_Allocation?.SpaceIn_WaitArea ?? 7f;

    /// <summary>The x of <paramref name="index"/>'s slot off the wait-area point, the row centred on it.</summary>
    internal float SlotX(int index)
    {
        var s = SlotSpacing;
        // Emptied slots are part of the count, so the row does not shift after a launch. With
        // spacing 7, three slots lie at -7, 0 and 7, two at -3.5 and 3.5.
        return -0.5f * s * (All_WaitCube.Count - 1) + s * index;
    }

    /// <summary>Slides the pieces not held to their slots; empty slots keep their place.</summary>
    public virtual void WaitCubePosUpdate()
    {
        var n = All_WaitCube.Count;
        for (var a = 0; a < n; a++)
        {
            var slot = All_WaitCube[a];
            var piece = CubeOf(slot);
            // Sliding the held piece would pull against the drag.
            if (piece is null || slot.SameAs(Choice_Cube)) continue;
            var pos = new Vector3(SlotX(a), 0f, 0f);
            piece.SetWaitAreaPos(pos);
            if (piece.M_State != ECubeState.WaitLoose) slot!.Transform.TweenLocalMove(pos, 0.3f);
        }
    }

    public virtual void ChoiceCube(SceneObject? _Cube)
    {
        var piece = CubeOf(_Cube);
        if (piece is null) return;
        Choice_Cube = _Cube;
        ShowGrid(true);
        piece.BeChoice();
    }

    public virtual void CancleChoice(SceneObject? _Cube)
    {
        var piece = CubeOf(_Cube);
        if (piece is null) return;
        piece.BeCancleChoice();
        Choice_Cube = null;
    }

    /// <summary>
    /// Also the way back for a launch that PutCheck refuses; the slot was never emptied, so no
    /// countdown starts.
    /// </summary>
    public virtual void GetCubeBack(SceneObject? _Cube)
    {
        var piece = CubeOf(_Cube);
        if (piece is null) return;
        ShowGrid(false);
        Choice_Cube = null;
        piece.BeBackWaitArea();
    }

    /// <summary>Sets the piece at the launch line in the nearest lane (the computer player's way).</summary>
    public virtual void PutCube(SceneObject? _Cube)
    {
        var piece = CubeOf(_Cube);
        if (piece is null) return;
        ShowGrid(true);
        // Lanes lie within a board's width of any piece, so the nearest one is GetX's; with none, the centre.
        var lane = BestX.Count > 0 ? GetX(_Cube!.Transform.Position.X) : 0f;
        var z = Loose_Cubes_Point.IsAlive() ? Loose_Cubes_Point.Transform.Position.Z : 0f;
        // Height 3 matches the height of a dragged piece. Choice_Cube is not set here.
        _Cube!.Transform.Position = new Vector3(lane, 3f, z + 10f);
        piece.BePutWaitLoose();
    }

    public virtual void ChoiceCubeRightMove() => StepSideways(+1);

    public virtual void ChoiceCubeLeftMove() => StepSideways(-1);

    private void StepSideways(int direction)
    {
        var piece = CubeOf(Choice_Cube);
        if (piece is null || piece.M_State != ECubeState.WaitLoose) return;
        // Time builds up only while a step is being asked for, and at least 0.02 seconds must
        // gather between two steps.
        _MoveCountTime += World.Time.DeltaTime;
        if (_MoveCountTime < 0.02f) return;
        var local = Choice_Cube!.Transform.LocalPosition;
        // Returning before the reset keeps the gathered time, so a step away from the edge can
        // follow at once.
        if (direction > 0 ? local.X >= _MaxX : local.X <= _MinX) return;
        _MoveCountTime = 0f;
        Choice_Cube.Transform.LocalPosition = local with { X = local.X + direction * Spacing };
    }

    /// <summary>Drags the held piece 30 per cent of the way towards a ground point, at height 3.</summary>
    public virtual void ChoiceCubePos_Update(Vector3 Pos)
    {
        if (!Choice_Cube.IsAlive()) return;
        // Sideways and forward travel are limited, but z has no lower bound, so the piece can be
        // pulled back behind the wall.
        var target = new Vector3(Math.Clamp(Pos.X, -15f, 15f), 3f, MathF.Min(Pos.Z, 1f));
        var old = Choice_Cube.Transform.Position;
        // Each call covers 30 per cent of what is left: towards a point 10 away the piece has gone
        // 3, then 5.1, then 6.57.
        Choice_Cube.Transform.Position = old + (target - old) * 0.3f;
    }

    /// <summary>A held piece still on the wait-area line is let go.</summary>
    public virtual void GameUpdate()
    {
        // Slots lie at local z 0, so the exact comparison catches a piece that has not yet been
        // moved off the row's line.
        var piece = CubeOf(Choice_Cube);
        if (piece is not null && piece.M_State == ECubeState.WaitLoose && Choice_Cube!.Transform.LocalPosition.Z == 0f)
            CancleChoice(Choice_Cube);
    }
}
