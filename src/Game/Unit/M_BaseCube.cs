using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// One cell of a piece or of a formation: a collider, a rigid body, outline segments and a soldier, a tent,
/// a cannon or nothing on top. States and movement here; contacts and combat in the second half.
/// </summary>
public sealed partial class M_BaseCube : Component, IObject
{
    public const string ExplosionPath = "Particles/FlashExplosionRadial";
    public const string ShotPath = "Particles/BulletMeshFatFire";
    private const float WalkStep = 0.03f;

    public EBaseCubeState M_State;
    public SceneObject? _Character;
    public SceneObject? _Tent;
    public SceneObject? _Canon;

    /// <summary>The side's banner, flown on a cell that shows no soldier.</summary>
    public SceneObject? Banner;
    public SceneObject? Master;
    public List<SceneObject> WaitBattleCubes = [];
    public Animator? Character_Atr;
    public SceneObject? _LoosePos;
    public Material _StandradMaterials = new();
    public bool isRemove;
    public bool isAddBackCube;
    public Transform? ButtlePos;
    public SceneObject? _FrontCube;
    public float _time;
    public float _unconqueredTime;
    public bool isUnconquere;
    public float _CurMoveTime;
    public Transform?[]? CharacterPathData;
    public Transform? Trf;
    public int _index;
    public bool isFront = true;
    public bool isDead;
    public bool isNeedLooseTip;

    public SceneObject? Character => _Character;

    public SceneObject? CubeMaster
    {
        get => Master;
        set => Master = value;
    }

    public void SetState(EBaseCubeState _state) => M_State = _state;

    public EBaseCubeState GetState() => M_State;

    /// <summary>Whether the cell shows its soldier (else a tent, a cannon or nothing, under a banner).</summary>
    public bool CharacterShown => _Character.IsAlive() && _Character.ActiveSelf;

    /// <summary>The piece this unit belongs to, found on its ancestors.</summary>
    public M_Cube? Piece => Transform.Parent?.GameObject.GetComponentInParent<M_Cube>();

    private CGamer? Owner => Master.IsAlive() ? Master.GetComponent<CGamer>() : null;

    private Color OwnerColour => Owner?.GamerData?.Gamer_Cube_Materials?.Color ?? Color.White;

    public void Reset()
    {
        Transform.KillTweens();
        M_State = EBaseCubeState.None;
        WaitBattleCubes.Clear();
        if (CharacterShown)
        {
            Character_Atr = GetComponentInChildren<Animator>();
            Character_Atr?.SetInteger("State", 0);
            Character_Atr?.SetBool("Dance", false);
        }
        SetTipMarkers(false);
        foreach (var border in Borders())
        {
            var c = border.GetComponent<BoxCollider>();
            if (c is not null) c.Enabled = true;
        }
        var own = GetComponent<BoxCollider>();
        if (own is not null) own.Enabled = true;
        Transform.Rotation = Quaternion.Identity;
        Trf = null;
        _unconqueredTime = 0.2f;
        _CurMoveTime = 0f;
        isUnconquere = true;
        isRemove = false;
        isAddBackCube = true;
        isDead = false;
        isNeedLooseTip = true;
        _LoosePos?.SetActive(false);
        if (_Character.IsAlive())
        {
            _Character.Transform.LocalPosition = Vector3.Zero;
            _Character.Transform.Rotation = Quaternion.Identity;
            _Character.SetActive(true);
        }
        _Tent?.SetActive(false);
        _Canon?.SetActive(false);
        Banner?.SetActive(false);
        _spent = false;
        LiftLook(0f);
        BorderJudge();
    }

    public void CleanUp()
    {
        Transform.KillTweens();
        M_State = EBaseCubeState.None;
        WaitBattleCubes.Clear();
        if (CharacterShown)
        {
            Character_Atr = GetComponentInChildren<Animator>();
            Character_Atr?.SetInteger("State", 0);
        }
        SetTipMarkers(false);
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.Constraints = RigidbodyConstraints.FreezeAll;
            body.Velocity = Vector3.Zero;
        }
        Transform.Rotation = Quaternion.Identity;
        CharacterPathData = null;
        Trf = null;
        InitMaterials();
        _CurMoveTime = 0f;
        _Tent?.SetActive(false);
        _Canon?.SetActive(false);
        Banner?.SetActive(false);
        isRemove = false;
    }

    public void SetLocalPos(Vector3 localPos) => Transform.LocalPosition = localPos;

    public void UpdateMaterials(Material _material)
    {
        ColourRenderers(GameObject, _material, standard: false);
        var skinned = GetComponentInChildren<CharacterBody>();
        if (skinned is not null) skinned.Material = _material;
    }

    public void InitMaterials()
    {
        ColourRenderers(GameObject, _StandradMaterials, standard: true);
        var skinned = GetComponentInChildren<CharacterBody>();
        if (skinned is not null) skinned.Material = _StandradMaterials;
    }

    // The active renderers under o but the rims: their colour, or (standard) their whole look, from the material.
    // Each renderer's material is its own, so the standard look is set on it rather than on a new copy; a walk
    // rather than a list, since units take and return their colours by the hundred.
    private static void ColourRenderers(SceneObject o, Material from, bool standard)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        if (o.Name != "Palm B")
        {
            foreach (var c in o.Components)
            {
                if (c is not MeshRenderer r || c.IsDestroyed) continue;
                r.Material.Color = from.Color;
                r.Material.Hatched = from.Hatched;
                if (standard) r.Material.Emission = from.Emission;
            }
        }
        foreach (var child in o.Transform.Children)
            if (child.GameObject.ActiveSelf) ColourRenderers(child.GameObject, from, standard);
    }

    /// <summary>Replaces the soldier by a tent, a cannon or nothing.</summary>
    public void CharacterNoSee()
    {
        _Character?.SetActive(false);
        switch (World.LooksRandom.Range(0, 4))
        {
            case 0: _Tent?.SetActive(true); break;
            case 1: _Canon?.SetActive(true); break;
        }
        ShowBanner();
    }

    public void BorderJudge()
    {
        foreach (var border in Borders()) border.BorderJudge();
    }

    // The segments reached now, into one kept list: the outline is asked after at every change of state, and a
    // held piece's units are asked every frame.
    private readonly List<M_BorderJudge> _borders = [];

    // Every segment under the unit, shown or not, in the order of the walk, found once: the walk went through the
    // whole unit (thirty tip markers while it is held) for four segments that never change. The list is found
    // again when a segment is moved or loses its judge (its stamp), or the unit gains or loses a part or a
    // component of its own.
    [NotHashed]
    private List<M_BorderJudge>? _segments;
    [NotHashed]
    private long _segmentsStamp;
    [NotHashed]
    private int _segmentsParts;
    [NotHashed]
    private int _segmentsComponents;

    private List<M_BorderJudge> Borders()
    {
        _borders.Clear();
        var o = GameObject;
        if (!o.IsAlive() || !o.ActiveInHierarchy) return _borders;
        if (!SegmentsHold()) FindSegments();
        foreach (var border in _segments!)
            if (Reached(border)) _borders.Add(border);
        return _borders;
    }

    private bool SegmentsHold()
    {
        if (_segments is null || Transform.ChildCount != _segmentsParts || GameObject.Components.Count != _segmentsComponents)
            return false;
        foreach (var border in _segments)
            if (border.GameObject.StructureStamp > _segmentsStamp) return false;
        return true;
    }

    private void FindSegments()
    {
        (_segments ??= new List<M_BorderJudge>(4)).Clear();
        _segmentsStamp = World.StructureStamp;
        _segmentsParts = Transform.ChildCount;
        _segmentsComponents = GameObject.Components.Count;
        CollectBorders(GameObject, _segments);
    }

    // What the walk of the shown parts reaches: a live judge on a live, active part, under live parts up to the unit.
    private bool Reached(M_BorderJudge border)
    {
        if (border.IsDestroyed || !border.GameObject.ActiveInHierarchy) return false;
        for (var t = border.Transform; t != Transform; t = t.Parent)
            if (t is null || t.GameObject.IsDestroyed) return false;
        return true;
    }

    // Every judge under o, in the order of GetComponentsInChildren's walk (depth first in child order), comparing
    // each component with the one sealed type itself: the generic walk's type test is the slow shared-generic cast.
    private static void CollectBorders(SceneObject o, List<M_BorderJudge> into)
    {
        foreach (var c in o.Components)
            if (c is M_BorderJudge border) into.Add(border);
        foreach (var child in o.Transform.Children) CollectBorders(child.GameObject, into);
    }

    private Transform?[]? _ownPath;

    public void PathFind()
    {
        var piece = Piece;
        if (piece is null) return;
        // The unit's own path is rewritten in place, or swapped for a kept one of the new length.
        if (_ownPath is not null && _ownPath.Length != piece.BaseCubeNum)
        {
            PathArrays.Of(World).Give(_ownPath);
            _ownPath = null;
        }
        CharacterPathData = _ownPath = piece.GetCharacterPath(_ownPath ?? PathArrays.Of(World).Take(piece.BaseCubeNum));
        if (_Character.IsAlive()) _Character.Transform.LocalPosition = Vector3.Zero;
        Trf = Transform;
    }

    public void BeChoice()
    {
        _LoosePos?.SetActive(false);
        M_State = EBaseCubeState.InTheWaitArea;
    }

    public void BeCancleChoice()
    {
        M_State = EBaseCubeState.InTheWaitArea;
        _LoosePos?.SetActive(false);
    }

    public void BeBackWaitArea()
    {
        M_State = EBaseCubeState.InTheWaitArea;
        _LoosePos?.SetActive(false);
    }

    public void BePut()
    {
        M_State = EBaseCubeState.WaitTheLoose;
        _LoosePos?.SetActive(true);
    }

    public void BeLoose()
    {
        if (isDead) return;
        SetTipMarkers(false);
        M_State = EBaseCubeState.Loose;
        if (CharacterShown) Character_Atr?.SetInteger("State", 1);
        _LoosePos?.SetActive(false);
        PathFind();
    }

    public void BeLoose(SceneObject? _master)
    {
        Master = _master;
        Character_Atr?.SetInteger("State", 1);
    }

    /// <summary>Shows the first <paramref name="i"/> tip markers, all lined up on the lane nearest the unit.</summary>
    public void Update_WaitLoose(int i)
    {
        if (!isNeedLooseTip)
        {
            _LoosePos?.SetActive(false);
            return;
        }
        if (!_LoosePos.IsAlive()) return;
        _LoosePos.SetActive(true);
        var owner = Owner;
        var x = owner is not null ? owner.GetX(Transform.Position.X) : Transform.Position.X;
        foreach (var marker in _LoosePos.Transform.Children)
        {
            if (i <= 0) marker.GameObject.SetActive(false);
            else
            {
                marker.GameObject.SetActive(true);
                i--;
            }
            var p = marker.Position;
            marker.Position = new Vector3(x, p.Y, p.Z);
        }
    }

    /// <summary>Hides the shown tip markers outside the field between the two walls (z from <paramref name="minZ"/> to <paramref name="maxZ"/>).</summary>
    public void ClipTipMarkers(float minZ, float maxZ)
    {
        if (!_LoosePos.IsAlive() || !_LoosePos.ActiveSelf) return;
        foreach (var marker in _LoosePos.Transform.Children)
        {
            var z = marker.Position.Z;
            if ((z < minZ || z > maxZ) && marker.GameObject.ActiveSelf) marker.GameObject.SetActive(false);
        }
    }

    protected override void LateUpdate() => GameUpdate();

    public void GameUpdate()
    {
        if (!GameManager.IsGameRunningIn(World)) return;
        switch (M_State)
        {
            case EBaseCubeState.InTheWaitArea:
                CharacterMove();
                break;
            case EBaseCubeState.Loose:
                Update_Loose();
                break;
            case EBaseCubeState.InTheFrontArae:
                Update_InTheFront();
                break;
            case EBaseCubeState.WaitBattle:
                Update_WaitBattle();
                break;
        }
    }

    private void Update_Loose() => CharacterMove();

    private void Update_WaitBattle()
    {
        _time += World.Time.DeltaTime;
        if (_time > 1.0f) BeLoose();
        CharacterMove();
    }

    private void Update_InTheFront()
    {
        if (CharacterPathData is null)
        {
            CharacterPathData = FormationPath();
            if (CharacterPathData.Length == 0) CharacterPathData = FormationPath();
        }
        if (!CharacterShown || CharacterPathData.Length <= 1) return;
        Character_Atr?.SetInteger("State", 1);
        if (!Trf.IsAlive() || !Trf.GameObject.ActiveInHierarchy) Trf = Transform;
        _Character!.Transform.LocalPosition = Vector3.Zero;
        _Character.Transform.LocalRotation = Quaternion.Identity;
    }

    private Transform?[] FormationPath() => GetComponentInParent<CGamer>()?.GetAllCubes() ?? [];

    /// <summary>Walks the character from cell to cell of its piece, along rows and columns.</summary>
    public void CharacterMove()
    {
        if (!CharacterShown || CharacterPathData is null || CharacterPathData.Length <= 1) return;
        Character_Atr?.SetInteger("State", 1);
        var home = Transform;
        if (!Trf.IsAlive() || !Trf.GameObject.ActiveInHierarchy) Trf = home;
        // Moving the character, a child of this unit, moves neither this unit nor the cell it walks to: both are
        // read once.
        var target = Trf.PositionFromParent;
        // A character bound home is never too far from it.
        if (Trf != home && PortableMath.Distance(home.Position, target) > 3f)
        {
            Trf = home;
            target = home.Position;
        }
        var wasHome = Trf == home;
        var character = _Character!.Transform;
        character.Position = MathUtil.MoveTowards(character.PositionFromParent, target, WalkStep);
        var at = character.PositionFromParent;
        if (PortableMath.Distance(at, target) < 0.1f)
        {
            // Counted, then the drawn one found by a second walk: hundreds of walkers arrive somewhere every
            // frame, and a list per arrival would be garbage each time.
            var from = Trf.LocalPosition;
            var count = 0;
            foreach (var t in CharacterPathData)
                if (IsNextStep(t, Trf, from)) count++;
            if (count >= 2) Trf = NthNextStep(CharacterPathData, Trf, from, World.LooksRandom.Range(0, count));
            else if (count == 1) Trf = home;
        }
        if (wasHome || Trf == home) character.SetRotation(home.Rotation, ref _homeTurn);
        else LookAt(character, at, Trf.PositionFromParent);
    }

    // A turn given in the world is kept by the character relative to its unit. The unit seldom turns and the
    // character faces one way for many ticks: one kept turn for facing the unit's way, one for facing where it walks.
    [NotHashed]
    private KeptTurn _homeTurn;
    [NotHashed]
    private KeptTurn _walkTurn;

    // The heading and tilt the character last faced, and the turn that gives them. A walker heads down a row or a
    // column, so it faces much the same way for many ticks running (to the bit, once the arc functions have
    // rounded), and building the turn costs three more of them.
    [NotHashed]
    private float _yaw;
    [NotHashed]
    private float _pitch;
    [NotHashed]
    private (float Sin, float Cos) _tilt;
    [NotHashed]
    private Quaternion _facingTurn;
    [NotHashed]
    private bool _faced;
    // The direction heading and tilt were last worked out from: a walker often heads the same way to the bit from
    // one tick to the next, and then both arc functions would give what they gave.
    [NotHashed]
    private Vector3 _facedAlong;

    // The transform's own look-at from where the character stands (at), its turn built as MathUtil.LookRotation builds
    // it, kept while heading and tilt hold.
    private void LookAt(Transform character, Vector3 at, Vector3 target)
    {
        var dir = target - at;
        if (PortableMath.LengthSquared(dir) < 1e-12f) return;
        var forward = PortableMath.Normalize(PortableMath.Normalize(dir));
        if (!_faced || !PortableMath.SameBits(forward, _facedAlong))
        {
            var yaw = PortableMath.Atan2(forward.X, forward.Z);
            var pitch = -PortableMath.Asin(Math.Clamp(forward.Y, -1f, 1f));
            if (!_faced || !PortableMath.SameBits(yaw, _yaw) || !PortableMath.SameBits(pitch, _pitch))
            {
                if (!_faced || !PortableMath.SameBits(pitch, _pitch)) _tilt = PortableMath.SinCos(pitch * 0.5f);
                _yaw = yaw;
                _pitch = pitch;
                _facingTurn = Facing(yaw, pitch, _tilt);
                _faced = true;
            }
            _facedAlong = forward;
        }
        character.SetRotation(_facingTurn, ref _walkTurn);
    }

    // The half-angle sine and cosine of no roll, for every facing.
    private static readonly (float Sin, float Cos) NoRoll = PortableMath.SinCos(0f * 0.5f);

    // PortableMath.FromYawPitchRoll(yaw, pitch, 0), given the pitch's half-angle sine and cosine (tilt): a walker's
    // tilt hardly ever changes and it never rolls, so only the heading needs its sine and cosine worked out afresh.
    private static Quaternion Facing(float yaw, float pitch, (float Sin, float Cos) tilt) =>
        PortableMath.SystemForms
            ? PortableMath.FromYawPitchRoll(yaw, pitch, 0f)
            : PortableMath.FromHalfAngles(PortableMath.SinCos(yaw * 0.5f), tilt, NoRoll);

    // A cell of the same row or column as the one the character stands on.
    private static bool IsNextStep(Transform? t, Transform at, Vector3 from)
    {
        if (!t.IsAlive() || t == at) return false;
        var d = t.LocalPosition - from;
        return MathF.Abs(d.X) < 0.4f || MathF.Abs(d.Z) < 0.4f;
    }

    private static Transform NthNextStep(Transform?[] path, Transform at, Vector3 from, int n)
    {
        foreach (var t in path)
            if (IsNextStep(t, at, from) && n-- == 0) return t!;
        throw new System.Diagnostics.UnreachableException();
    }

    private void SetTipMarkers(bool shown)
    {
        if (!_LoosePos.IsAlive()) return;
        foreach (var marker in _LoosePos.Transform.Children) marker.GameObject.SetActive(shown);
    }
}
