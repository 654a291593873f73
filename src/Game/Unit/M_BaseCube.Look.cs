using System.Buffers;
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

// How a unit shows what happens to it: it stays on the grass while its piece lands, flashes and recoils
// when it is hit, fades and sinks once it has lost its fight, and leaves a puff of dust when it falls.
public sealed partial class M_BaseCube
{
    public const string PuffPath = "Particles/FallPuff";
    public const string ImpactPath = "Particles/ImpactBurst";

    private static readonly Color FlashGlow = new(0.9f, 0.9f, 0.85f);
    private static readonly Color Spent = new(0.42f, 0.42f, 0.45f);

    // What stands on the cell (tile, rims, soldier, tent, cannon) with its resting height, found once, in an
    // array borrowed for the unit's life: units come and go by the hundred.
    private (Transform Part, float RestY)[]? _look;
    private int _lookCount;
    private float _lift;
    private bool _spent;

    /// <summary>
    /// Raises what the unit shows by <paramref name="dy"/> above its resting height, leaving its colliders where
    /// they are: a landing piece dips below the grass, and its soldiers must not vanish into it meanwhile.
    /// </summary>
    public void LiftLook(float dy)
    {
        if (dy == _lift) return;
        _lift = dy;
        if (_look is null) FindLook();
        for (var i = 0; i < _lookCount; i++)
        {
            var (part, restY) = _look![i];
            if (part.GameObject.IsDestroyed) continue;
            var p = part.LocalPosition;
            part.LocalPosition = p with { Y = restY + dy };
        }
    }

    private void FindLook()
    {
        _look = ArrayPool<(Transform, float)>.Shared.Rent(Math.Max(1, VisitLook(Transform, null, 0)));
        _lookCount = VisitLook(Transform, _look, 0);
    }

    // Counts the parts under t (and writes them from index n, given an array); returns the new count.
    private int VisitLook(Transform t, (Transform, float)[]? into, int n)
    {
        foreach (var child in t.Children)
        {
            var o = child.GameObject;
            if (o.Name is "Tile" or "Soldier" or "Tent" or "Canon" or "Palm B")
            {
                if (into is not null) into[n] = (child, child.LocalPosition.Y);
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
        ArrayPool<(Transform, float)>.Shared.Return(_look, clearArray: true);
        _look = null;
        _lookCount = 0;
    }

    /// <summary>The unit's tile: the one mesh that shows its owner's colour across the whole cell.</summary>
    public MeshRenderer? Tile => _tile ??= FindTile();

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

    // What a flash puts back, and where the fade to grey starts from and has got to.
    private MeshRenderer? _flashTile;
    private Color _flashRest;
    private Transform? _flashSoldier;
    private Color _fadeFrom;
    private float _fadeTime;

    // A fight is lost from its first touch: the unit flashes, flashes again 0.4 s later when the shots are
    // exchanged, and its tile fades to grey over 0.4 s while it sinks, so a spent cell never reads as a live one.
    private static RoutineStep I_FightLook(M_BaseCube u, int step)
    {
        switch (step)
        {
            case 0:
                u._spent = true;
                u.FlashOn();
                return RoutineStep.Wait(0.15f);
            case 1:
                u.FlashOff();
                return RoutineStep.Wait(0.4f);
            case 2:
                u.FlashOn();
                return RoutineStep.Wait(0.15f);
            case 3:
            {
                u.FlashOff();
                var tile = u.Tile;
                if (tile is null) return RoutineStep.End;
                u._fadeFrom = tile.Material.Color;
                u._fadeTime = 0f;
                tile.Material.Color = Color.Lerp(u._fadeFrom, Spent, 0f / 0.4f);
                return RoutineStep.NextFrame;
            }
            default:
            {
                var tile = u.Tile!;
                u._fadeTime += u.World.Time.DeltaTime;
                if (u._fadeTime < 0.4f)
                {
                    tile.Material.Color = Color.Lerp(u._fadeFrom, Spent, u._fadeTime / 0.4f);
                    return RoutineStep.Repeat;
                }
                tile.Material.Color = Spent;
                return RoutineStep.End;
            }
        }
    }

    // A flash lasts 0.15 s: the tile glows and the soldier kicks backwards, away from the enemy in front.
    private void FlashOn()
    {
        var tile = Tile;
        _flashTile = tile;
        _flashRest = tile?.Material.Emission ?? Color.Black;
        if (tile is not null) tile.Material.Emission = FlashGlow;
        var soldier = Character_Atr?.Transform;
        _flashSoldier = soldier;
        if (soldier is not null && CharacterShown) soldier.LocalPosition = soldier.LocalPosition with { Z = -0.35f };
    }

    private void FlashOff()
    {
        if (_flashTile is { } tile) tile.Material.Emission = _flashRest;
        if (_flashSoldier is { } soldier) soldier.LocalPosition = soldier.LocalPosition with { Z = 0f };
    }

    /// <summary>A puff of pale dust, tinted with the owner's colour, where the unit stands.</summary>
    private void Puff() => Effect(PuffPath, Transform.Position + new Vector3(0f, BoardLayout.UnitColliderCentreY, 0f), 0.9f,
        Color.Lerp(OwnerColour, Color.White, 0.6f));

    /// <summary>The burst where this unit and <paramref name="enemy"/> met: a falling pair never just vanishes.</summary>
    private void Impact(M_BaseCube enemy)
    {
        var at = (Transform.Position + enemy.Transform.Position) * 0.5f + new Vector3(0f, BoardLayout.UnitColliderCentreY + 0.3f, 0f);
        Effect(ImpactPath, at, 0.5f, Color.Lerp(OwnerColour, Color.White, 0.5f));
    }

    private void Effect(string path, Vector3 at, float life, Color colour)
    {
        var fx = ParticlesMgr.InstanceOrNull?.CreateParticle(World.Resources.Load(path), at, life, true, null);
        var ps = fx?.GetComponent<ParticleSystem>();
        if (ps is not null) ps.StartColor = colour;
    }
}
