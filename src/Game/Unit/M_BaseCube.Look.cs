using System.Buffers;
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

// How a unit shows what happens to it: it stays on the grass while its piece lands, flashes and is knocked
// back when it is hit, fades to grey and sinks once it has lost its fight, and leaves a puff of dust when it
// falls. Only what it shows moves: its colliders stay where the rules put them.
public sealed partial class M_BaseCube
{
    public const string PuffPath = "Particles/FallPuff";
    public const string ImpactPath = "Particles/ImpactBurst";
    public const string SparkPath = "Particles/ContactSpark";
    public const string WallHitPath = "Particles/WallHit";

    private static readonly Color FlashGlow = new(0.9f, 0.9f, 0.85f);
    private static readonly Color Spent = new(0.42f, 0.42f, 0.45f);

    /// <summary>How far a hit knocks what the unit shows away from the enemy that hit it.</summary>
    public const float KnockBack = 0.5f;

    // What stands on the cell (tile, rims, soldier, tent, cannon, banner) with its resting place, found once, in
    // an array borrowed for the unit's life: units come and go by the hundred.
    private (Transform Part, Vector3 Home)[]? _look;
    private int _lookCount;
    private float _lift;
    private Vector3 _knock;
    private bool _spent;

    /// <summary>
    /// Raises what the unit shows by <paramref name="dy"/> above its resting height, leaving its colliders where
    /// they are: a landing piece dips below the grass, and its soldiers must not vanish into it meanwhile.
    /// </summary>
    public void LiftLook(float dy)
    {
        if (dy == _lift) return;
        _lift = dy;
        PlaceLook();
    }

    /// <summary>Where what the unit shows stands off its cell (the knock-back of a hit), in the unit's own space.</summary>
    public Vector3 LookOffset => _knock with { Y = _lift };

    private void Knock(Vector3 offset)
    {
        if (offset == _knock) return;
        _knock = offset;
        PlaceLook();
    }

    private void PlaceLook()
    {
        if (_look is null) FindLook();
        for (var i = 0; i < _lookCount; i++)
        {
            var (part, home) = _look![i];
            if (part.GameObject.IsDestroyed) continue;
            var knock = _knock;
            // The soldier stands in its walker, which turns as it walks: the knock is given in the unit's space.
            var parent = part.Parent;
            if (knock != Vector3.Zero && parent is not null && parent != Transform)
                knock = PortableMath.Rotate(knock, PortableMath.Inverse(parent.LocalRotation));
            part.LocalPosition = home + knock + new Vector3(0f, _lift, 0f);
        }
    }

    private void FindLook()
    {
        _look = ArrayPool<(Transform, Vector3)>.Shared.Rent(Math.Max(1, VisitLook(Transform, null, 0)));
        _lookCount = VisitLook(Transform, _look, 0);
    }

    // Counts the parts under t (and writes them from index n, given an array); returns the new count.
    private int VisitLook(Transform t, (Transform, Vector3)[]? into, int n)
    {
        foreach (var child in t.Children)
        {
            var o = child.GameObject;
            if (o.Name is "Tile" or "Soldier" or "Tent" or "Canon" or "Palm B" or "Banner")
            {
                if (into is not null) into[n] = (child, child.LocalPosition);
                n++;
            }
            else if (o != _LoosePos) n = VisitLook(child, into, n);
        }
        return n;
    }

    protected override void OnDestroy()
    {
        if (_ownPath is not null)
        {
            if (CharacterPathData == _ownPath) CharacterPathData = null;
            PathArrays.Of(World).Give(_ownPath);
            _ownPath = null;
        }
        if (_look is null) return;
        ArrayPool<(Transform, Vector3)>.Shared.Return(_look, clearArray: true);
        _look = null;
        _lookCount = 0;
    }

    /// <summary>The unit's tile: the one mesh that shows its owner's colour across the whole cell.</summary>
    public MeshRenderer? Tile => _tile ??= FindTile();

    // Found on first need; a cache, not state, so when it is first needed (a status read) never parts two runs.
    [NotHashed]
    private MeshRenderer? _tile;

    private MeshRenderer? FindTile() => FindTile(GameObject);

    // Depth first in child order, inactive parts too; a walk rather than a list of every renderer of the unit.
    private static MeshRenderer? FindTile(SceneObject o)
    {
        if (o.IsDestroyed) return null;
        if (o.Name == "Tile")
            foreach (var c in o.Components)
                if (c is MeshRenderer r && !c.IsDestroyed) return r;
        foreach (var child in o.Transform.Children)
            if (FindTile(child.GameObject) is { } found) return found;
        return null;
    }

    /// <summary>Whether the unit has lost its fight and only waits to leave the board.</summary>
    public bool IsSpent => _spent;

    // What a flash puts back, where the fade to grey starts from and has got to, and the soldier's grey.
    private MeshRenderer? _flashTile;
    private Color _flashRest;
    private Color _fadeFrom;
    private Color _fadeBodyFrom;
    private float _fadeTime;
    private Material? _spentBody;

    // Where the enemy that hit the unit stood, in the unit's own space: the knock-back goes the other way.
    private Vector3 _hitFrom = Vector3.UnitZ;

    // A fight is lost from its first touch: the unit flashes and is knocked back, flashes again 0.4 s later
    // when the shots are exchanged, and its tile, soldier and banner fade to grey over 0.4 s while it sinks, so
    // a spent cell never reads as a live one.
    private static RoutineStep I_FightLook(M_BaseCube u, int step)
    {
        switch (step)
        {
            case 0:
                u._spent = true;
                u.FlashOn(1f);
                return RoutineStep.Wait(0.15f);
            case 1:
                u.FlashOff();
                return RoutineStep.Wait(0.4f);
            case 2:
                u.FlashOn(0.5f);
                return RoutineStep.Wait(0.15f);
            case 3:
                {
                    u.FlashOff();
                    var tile = u.Tile;
                    if (tile is null) return RoutineStep.End;
                    u._fadeFrom = tile.Material.Color;
                    u._fadeBodyFrom = u.Body?.Material.Color ?? Spent;
                    u._fadeTime = 0f;
                    u.Fade(0f);
                    return RoutineStep.NextFrame;
                }
            default:
                {
                    u._fadeTime += u.World.Time.DeltaTime;
                    if (u._fadeTime < 0.4f)
                    {
                        u.Fade(u._fadeTime / 0.4f);
                        return RoutineStep.Repeat;
                    }
                    u.Fade(1f);
                    return RoutineStep.End;
                }
        }
    }

    private CharacterBody? Body => _Character.IsAlive() ? _Character.GetComponentInChildren<CharacterBody>() : null;

    // Part of the way from the unit's colours to the grey of a spent unit.
    private void Fade(float k)
    {
        var tile = Tile;
        if (tile is not null) tile.Material.Color = Color.Lerp(_fadeFrom, Spent, k);
        GreyBody(Color.Lerp(_fadeBodyFrom, Spent, k));
        if (Banner.IsAlive() && Banner.ActiveSelf) ColourBanner(Color.Lerp(BannerColour, Spent, k));
    }

    // The soldier wears its owner's material itself, shared with every unit of the side: a grey is its own.
    private void GreyBody(Color colour)
    {
        var body = Body;
        if (body is null) return;
        _spentBody ??= new Material();
        _spentBody.Color = colour;
        _spentBody.Emission = Color.Black;
        body.Material = _spentBody;
    }

    /// <summary>Greys the whole unit at once: a beaten unit that falls out of its piece is plainly out of the fight.</summary>
    private void GreyOut()
    {
        _spent = true;
        var tile = Tile;
        if (tile is not null)
        {
            tile.Material.Color = Spent;
            tile.Material.Emission = Color.Black;
        }
        GreyBody(Spent);
        if (Banner.IsAlive() && Banner.ActiveSelf) ColourBanner(Spent);
    }

    private void ShowBanner()
    {
        if (!Banner.IsAlive()) return;
        Banner.SetActive(true);
        ColourBanner(BannerColour);
        // The flag leans back towards the camera behind the human's side, whichever way its side faces, so that
        // the camera, looking steeply down, sees its face rather than its edge.
        var facing = Owner?.Transform.Rotation ?? Quaternion.Identity;
        var flag = Banner.Transform.Find("Flag");
        if (flag is not null) flag.LocalRotation = PortableMath.Multiply(PortableMath.Inverse(facing), BannerLean);
    }

    /// <summary>The flag's lean in the world: its top tipped away from the camera by 40 degrees.</summary>
    public static readonly Quaternion BannerLean = PortableMath.FromYawPitchRoll(0f, 40f * MathUtil.Deg2Rad, 0f);

    // A deeper shade of the side's colour, as the soldiers' uniforms are, so that it stands out on the pale tile.
    private Color BannerColour => OwnerColour * 0.6f;

    private void ColourBanner(Color colour)
    {
        foreach (var child in Banner!.Transform.Children)
            if (child.GameObject.GetComponent<MeshRenderer>() is { } r) r.Material.Color = colour;
    }

    // A flash lasts 0.15 s: the tile glows and what the unit shows is knocked back, away from the enemy.
    private void FlashOn(float strength)
    {
        var tile = Tile;
        _flashTile = tile;
        _flashRest = tile?.Material.Emission ?? Color.Black;
        if (tile is not null) tile.Material.Emission = FlashGlow;
        var away = new Vector3(-_hitFrom.X, 0f, -_hitFrom.Z);
        away = PortableMath.LengthSquared(away) > 1e-6f ? PortableMath.Normalize(away) : -Vector3.UnitZ;
        Knock(away * (KnockBack * strength));
    }

    private void FlashOff()
    {
        if (_flashTile is { } tile) tile.Material.Emission = _flashRest;
        Knock(Vector3.Zero);
    }

    /// <summary>Remembers where <paramref name="enemy"/> hit from, for the knock-back.</summary>
    private void HitBy(M_BaseCube enemy)
    {
        var local = Transform.InverseTransformPoint(enemy.Transform.Position);
        if (local with { Y = 0f } is { } flat && PortableMath.LengthSquared(flat) > 1e-6f) _hitFrom = flat;
    }

    // The last contact that threw sparks, so that the two units of one contact throw one shower, not two.
    private M_BaseCube? _sparkedWith;
    private long _sparkFrame = -1;

    /// <summary>Sparks and dust where this unit and <paramref name="enemy"/> touch, once a contact.</summary>
    private void Spark(M_BaseCube enemy)
    {
        var frame = World.Time.FrameCount;
        if (enemy._sparkFrame == frame && enemy._sparkedWith == this) return;
        _sparkFrame = frame;
        _sparkedWith = enemy;
        var at = (Transform.Position + enemy.Transform.Position) * 0.5f + new Vector3(0f, BoardTemplates.TileTop + 0.3f, 0f);
        Effect(SparkPath, at, 0.6f, null);
    }

    /// <summary>The hit where this unit strikes a wall: chips and a flash in the striker's colour on the wall's face.</summary>
    private void WallHit(Vector3 at) => Effect(WallHitPath, at with { Y = BoardTemplates.TileTop + 0.6f }, 0.6f, Color.Lerp(OwnerColour, Color.White, 0.35f));

    /// <summary>A puff of pale dust, tinted with the owner's colour, where the unit stands.</summary>
    private void Puff() => Effect(PuffPath, Transform.Position + new Vector3(0f, BoardLayout.UnitColliderCentreY, 0f), 0.9f,
        Color.Lerp(OwnerColour, Color.White, 0.6f));

    /// <summary>The burst where this unit and <paramref name="enemy"/> met: a falling pair never just vanishes.</summary>
    private void Impact(M_BaseCube enemy)
    {
        var at = (Transform.Position + enemy.Transform.Position) * 0.5f + new Vector3(0f, BoardLayout.UnitColliderCentreY + 0.3f, 0f);
        Effect(ImpactPath, at, 0.5f, Color.Lerp(OwnerColour, Color.White, 0.5f));
    }

    private void Effect(string path, Vector3 at, float life, Color? colour)
    {
        var fx = ParticlesMgr.InstanceOrNull?.CreateParticle(World.Resources.Load(path), at, life, true, null);
        var ps = fx?.GetComponent<ParticleSystem>();
        if (ps is not null && colour is { } c) ps.StartColor = c;
    }
}
