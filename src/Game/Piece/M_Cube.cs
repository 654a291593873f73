using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// A piece: a block of units in one of seven shapes, dealt, held, launched, travelling, fighting and waiting.
/// </summary>
public sealed class M_Cube : Component, IObject
{
    public const float Speed = 1.2f;

    public ECubeType M_Type;
    public SceneObject? Master;
    public ECubeState M_State;
    public List<SceneObject?> All_BaseCube = [];
    public List<SceneObject> LooseTips = [];
    // Made with room for a few, with the piece: pieces are pooled, and their first fights come later.
    public List<SceneObject?> BackCubes = new(4);
    public List<SceneObject?> FightCube = new(4);
    public bool isCould_Interaction;
    public bool isCouldMove;
    public Vector3 _WaitAreaPos;
    public float _time;

    public ECubeType Type => M_Type;

    public ECubeState State
    {
        get => M_State;
        set => M_State = value;
    }

    public int BaseCubeNum => All_BaseCube.Count;

    /// <summary>Whether any unit is still present; a piece whose units all struck a wall travels on with none.</summary>
    public bool HasUnits => All_BaseCube.Exists(o => o.IsAlive());

    public void SetMaster(SceneObject? _master) => Master = _master;

    public SceneObject? GetMaster() => Master;

    private CGamer? Owner => Master.IsAlive() ? Master.GetComponent<CGamer>() : null;

    /// <summary>The units still present, in list order; walked over a copy, as the steps may change the list.</summary>
    private UnitWalk Units => new(All_BaseCube);

    public void Reset()
    {
        Transform.Rotation = Quaternion.Identity;
        M_State = ECubeState.None;
        _time = 0f;
        isCould_Interaction = false;
        isCouldMove = true;
        BorderJudge();
    }

    public GamerData? GetGamerData() => Owner?.GamerData;

    public void UpdateByType(ECubeType _type)
    {
        RemoveAllBaseCube();
        M_Type = _type;
        var data = CubeDataMgr.Instance.GetCubeTypeData(_type);
        if (data is null)
        {
            Debug.LogOnce("CubeData missing for " + _type);
            return;
        }
        var r = GameManager.Spacing;
        var material = GetGamerData()?.Gamer_Cube_Materials ?? new Material();
        foreach (var p in data.CubePos)
        {
            var unitObj = BaseCubePool.Instance.GetBaseCube();
            while (All_BaseCube.Contains(unitObj)) unitObj = BaseCubePool.Instance.GetBaseCube();
            unitObj.Transform.SetParent(Transform);
            var unit = unitObj.GetComponent<M_BaseCube>()!;
            unit.UpdateMaterials(material);
            unit.SetLocalPos(p * r);
            unit.M_State = EBaseCubeState.InTheWaitArea;
            unit.Master = Master;
            foreach (var q in data.CubePos)
            {
                if (q != p && q.X == p.X && q.Z < p.Z)
                {
                    unit.isNeedLooseTip = false;
                    break;
                }
            }
            if (World.LooksRandom.Range(0, 3) == 0) unit.CharacterNoSee();
            All_BaseCube.Add(unitObj);
        }
        FitPickCollider(data.CubePos, r);
        foreach (var u in Units) u.PathFind();
    }

    // The pick collider covers the shape, so a press anywhere on the piece takes it.
    private void FitPickCollider(Vector3[] cells, float r)
    {
        var pick = GetComponent<BoxCollider>();
        if (pick is null || cells.Length == 0) return;
        var min = cells[0] * r;
        var max = min;
        foreach (var c in cells)
        {
            min = Vector3.Min(min, c * r);
            max = Vector3.Max(max, c * r);
        }
        pick.Center = (min + max) * 0.5f + new Vector3(0f, BoardLayout.UnitColliderCentreY, 0f);
        pick.Size = max - min + new Vector3(r, BoardLayout.UnitColliderHeight, r);
    }

    public void SetWaitAreaPos(Vector3 waitAreaPos)
    {
        if (PortableMath.LengthSquared(waitAreaPos - _WaitAreaPos) >= 1e-10f) isCould_Interaction = false;
        _WaitAreaPos = waitAreaPos;
    }

    public void BackToWaitAreaPos() => Transform.LocalPosition = _WaitAreaPos;

    public void BeChoice()
    {
        // A piece taken while it still slides into its slot stops sliding: the hand moves it now.
        Transform.KillTweens();
        M_State = ECubeState.WaitLoose;
        foreach (var u in Units) u.BeChoice();
        BorderJudge();
    }

    public void BeCancleChoice()
    {
        M_State = ECubeState.InTheWaitArea;
        foreach (var u in Units) u.BeCancleChoice();
        BorderJudge();
    }

    public void BeBackWaitArea()
    {
        M_State = ECubeState.InTheWaitArea;
        BackToWaitAreaPos();
        foreach (var u in Units) u.BeBackWaitArea();
        BorderJudge();
    }

    public void BePutWaitLoose()
    {
        Transform.KillTweens();
        M_State = ECubeState.WaitLoose;
        foreach (var u in Units) u.BePut();
        BorderJudge();
    }

    /// <summary>The landing test: false when the nearest unit below any of this piece's units is a friend's.</summary>
    public bool PutCheck()
    {
        var mask = GameManager.InstanceOrNull?.BaseCube ?? GameLayers.Mask(GameLayers.BaseCube);
        // Look where the launch will put the units (their lane, not the finger's x), and along each unit's length:
        // rays from the held centres alone slip through the gaps between a friendly piece's cells and let a piece
        // land inside it. Rays start inside the unit's own box, which a ray never hits.
        var owner = Owner;
        var p = Transform.Position;
        var dx = owner is not null && owner.BestX.Count > 0 ? owner.GetX(p.X) - p.X : 0f;
        var reach = BoardLayout.UnitColliderWidth * 0.45f;
        foreach (var u in Units)
        {
            var origin = u.Transform.Position + new Vector3(dx, 0f, 0f);
            if (FriendBelow(origin, u, mask) || FriendBelow(origin + new Vector3(0f, 0f, reach), u, mask)
                || FriendBelow(origin - new Vector3(0f, 0f, reach), u, mask))
                return false;
        }
        return true;
    }

    private bool FriendBelow(Vector3 origin, M_BaseCube unit, int mask)
    {
        if (!World.Physics.Raycast(new Ray(origin, -Vector3.UnitY), out var hit, 100f, mask)) return false;
        var below = hit.Transform.GameObject.GetComponent<M_BaseCube>();
        return below is not null && below.Master.SameAs(unit.Master);
    }

    /// <summary>Launch: snap to the nearest lane, dip, float up and travel.</summary>
    public void BeLoose()
    {
        var owner = Owner;
        var p = Transform.Position;
        var x = owner is not null ? owner.GetX(p.X) : p.X;
        Transform.Position = new Vector3(x, 0f, p.Z);
        Transform.TweenLocalMoveY(Transform.LocalPosition.Y - 2f, 0.2f).SetEase(Ease.OutCubic);
        StartCoroutine("I_FloatUp", this, I_FloatUp);
        M_State = ECubeState.Loose;
        foreach (var u in Units)
        {
            u.BeLoose();
            u.BeLoose(Master);
        }
        if (owner?.Loose_Cubes_Point is { } loose && loose.IsAlive()) Transform.SetParent(loose.Transform);
        BorderJudge();
    }

    private static RoutineStep I_FloatUp(M_Cube piece, int step)
    {
        if (step == 0) return RoutineStep.Wait(0.2f);
        piece.Transform.TweenMoveY(0f, 0.3f).SetEase(Ease.InQuart);
        foreach (var u in piece.Units) u.isUnconquere = false;
        return RoutineStep.End;
    }

    public void BeBattle() => M_State = ECubeState.Battle;

    public void BeWaitBattle()
    {
        M_State = ECubeState.WaitBattle;
        foreach (var u in Units)
            if (u.M_State == EBaseCubeState.Loose) u.M_State = EBaseCubeState.WaitBattle;
        BorderJudge();
    }

    /// <summary>Release from a fight or a wait; friendly pieces queued behind this one move on with it.</summary>
    public void BeBackLoose()
    {
        M_State = ECubeState.Loose;
        _time = 0f;
        foreach (var u in Units)
        {
            u.M_State = EBaseCubeState.Loose;
            u.PathFind();
        }
        // Over a borrowed copy: a released friend may change the list, and fights end every second.
        using (var backs = new StableCopy<SceneObject?>(BackCubes))
            foreach (var back in backs)
            {
                var piece = back.IsAlive() ? back.GetComponent<M_Cube>() : null;
                if (piece is not null && piece.M_State == ECubeState.WaitBattle) piece.BeBackLoose();
            }
        BorderJudge();
    }

    public void Win()
    {
        isCouldMove = false;
        foreach (var u in Units) u.Win();
    }

    public void Lost()
    {
        isCouldMove = false;
        foreach (var u in Units) u.Lost();
    }

    public void RemoveBasePart(SceneObject? cube)
    {
        // Only a removal that empties the list returns the piece, so a late call for a unit this piece no
        // longer holds cannot hand the same piece to the pool twice.
        if (All_BaseCube.Remove(cube) && All_BaseCube.Count == 0) CubePool.Instance.Recycle(GameObject, M_Type);
    }

    public void RemoveAllBaseCube()
    {
        foreach (var o in All_BaseCube.ToArray())
            if (o.IsAlive()) BaseCubePool.Instance.Recycle(o);
        All_BaseCube.Clear();
    }

    public void CleanUp()
    {
        Transform.Rotation = Quaternion.Identity;
        RemoveAllBaseCube();
        isCould_Interaction = false;
        M_State = ECubeState.None;
        BackCubes.Clear();
        FightCube.Clear();
        BorderJudge();
    }

    public void BorderJudge()
    {
        foreach (var u in Units) u.BorderJudge();
    }

    public Transform?[] GetCharacterPath() => GetCharacterPath(null);

    /// <summary>The units' transforms in list order, written into <paramref name="reuse"/> when it has the length.</summary>
    public Transform?[] GetCharacterPath(Transform?[]? reuse)
    {
        var path = reuse is not null && reuse.Length == All_BaseCube.Count ? reuse : new Transform?[All_BaseCube.Count];
        for (var i = 0; i < path.Length; i++)
            path[i] = All_BaseCube[i].IsAlive() ? All_BaseCube[i]!.Transform : null;
        return path;
    }

    protected override void Update()
    {
        if (isCouldMove) GameUpdate();
    }

    private float _lift;

    // After the tweens of the frame: a piece dipping below the field on its launch keeps its look on the grass.
    protected override void LateUpdate()
    {
        var lift = MathF.Max(0f, -Transform.Position.Y);
        if (lift == _lift) return;
        _lift = lift;
        foreach (var u in Units) u.LiftLook(lift);
    }

    public void GameUpdate()
    {
        if (!GameManager.IsGameRunningIn(World)) return;
        switch (M_State)
        {
            case ECubeState.WaitLoose: WaitLooseUpdate(); break;
            case ECubeState.Loose: Loose_Update(); break;
            case ECubeState.Battle: Battle_Update(); break;
            case ECubeState.WaitBattle: WaitBattle_Update(); break;
        }
    }

    private void WaitLooseUpdate()
    {
        var human = GameManager.InstanceOrNull?.Master_Gamer;
        if (human is not null && Master.SameAs(human.GameObject)) Update_LooseLineTip();
    }

    public void Loose_Update()
    {
        var parent = Transform.Parent;
        if (parent is null) return;
        Transform.Position += parent.Forward * Speed * World.Time.DeltaTime;
    }

    public void Battle_Update()
    {
        _time += World.Time.DeltaTime;
        if (_time > 1.0f) BeBackLoose();
        FightCube.RemoveAll(o => !o.IsAlive() || !o.ActiveInHierarchy);
        if (FightCube.Count == 0) BeBackLoose();
    }

    public void WaitBattle_Update()
    {
        _time += World.Time.DeltaTime;
        if (_time > 2.0f) BeBackLoose();
    }

    /// <summary>Shows, per unit, how far its lane is free of the computer player's launched pieces.</summary>
    public void Update_LooseLineTip()
    {
        var gm = GameManager.InstanceOrNull;
        var ai = gm?.GameControl?.AI_Gamer?.GetComponent<CGamer>();
        if (ai is null) return;
        // The line is drawn on the field only: not across the own wall and its bar, nor past the enemy's wall.
        var (minZ, maxZ) = FieldBetweenWalls(Owner, ai);
        foreach (var u in Units)
        {
            var p = u.Transform.Position;
            // Ask about the enemy's lane under the unit: its launched pieces sit exactly on its lanes.
            var z = ai.GetRowLooseCubeZ(ai.GetX(p.X));
            u.Update_WaitLoose((int)(z - p.Z));
            u.ClipTipMarkers(minZ, maxZ);
        }
    }

    // Half a wall's depth plus a margin: markers closer than this to a wall's line are on or under the wall.
    private const float WallClearance = 1.2f;

    private static (float Min, float Max) FieldBetweenWalls(CGamer? own, CGamer enemy)
    {
        var a = own?.Wall.IsAlive() == true ? own.Wall!.Transform.Position.Z : float.NegativeInfinity;
        var b = enemy.Wall.IsAlive() ? enemy.Wall!.Transform.Position.Z : float.PositiveInfinity;
        return a <= b ? (a + WallClearance, b - WallClearance) : (b + WallClearance, a - WallClearance);
    }

    protected override void OnCollisionEnter(Collision collision) => OnContact(collision);

    /// <summary>The piece's contact handler; its units pass on their own contacts too.</summary>
    public void OnContact(Collision collision)
    {
        if (!GameManager.IsStateGame) return;
        var other = collision.GameObject;
        if (!other.IsAlive()) return;
        var unit = other.GetComponent<M_BaseCube>();
        if (unit is null || unit.isDead || All_BaseCube.Contains(other)) return;
        if (M_State is ECubeState.InTheWaitArea or ECubeState.WaitLoose) return;
        var otherPiece = other.Transform.Parent?.GameObject.GetComponent<M_Cube>();
        if (otherPiece is null) return;
        if (unit.Master.SameAs(Master))
        {
            // Both pieces hear the touch, in an order the physics picks. A halted piece takes on a friend that is
            // travelling or already waiting on it, and a fighter keeps fighting, so the queue is the same
            // whichever contact comes first and is released with the fighter.
            var halted = M_State is ECubeState.Battle or ECubeState.WaitBattle;
            switch (otherPiece.M_State)
            {
                case ECubeState.Loose:
                case ECubeState.WaitBattle when halted:
                    BackCubes.Add(otherPiece.GameObject);
                    break;
                case ECubeState.Battle or ECubeState.WaitBattle when M_State != ECubeState.Battle:
                    BeWaitBattle();
                    break;
            }
            return;
        }
        // One sound per meeting, not one per touching pair of units.
        if (M_State != ECubeState.Battle) World.Audio.Play(SoundCues.PiecesMeet);
        BeBattle();
        if (!FightCube.Contains(other)) FightCube.Add(other);
    }
}
