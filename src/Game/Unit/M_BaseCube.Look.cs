using System.Collections;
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

    // What stands on the cell (tile, rims, soldier, tent, cannon) with its resting height, found once.
    private (Transform Part, float RestY)[]? _look;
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
        _look ??= FindLook();
        foreach (var (part, restY) in _look)
        {
            if (part.GameObject.IsDestroyed) continue;
            var p = part.LocalPosition;
            part.LocalPosition = p with { Y = restY + dy };
        }
    }

    private (Transform, float)[] FindLook()
    {
        var parts = new List<(Transform, float)>();
        void Visit(Transform t)
        {
            foreach (var child in t.Children)
            {
                var o = child.GameObject;
                if (o.Name is "Tile" or "Soldier" or "Tent" or "Canon" or "Palm B") parts.Add((child, child.LocalPosition.Y));
                else if (o != _LoosePos) Visit(child);
            }
        }
        Visit(Transform);
        return [.. parts];
    }

    /// <summary>The unit's tile: the one mesh that shows its owner's colour across the whole cell.</summary>
    public MeshRenderer? Tile => _tile ??= FindTile();

    private MeshRenderer? _tile;

    private MeshRenderer? FindTile()
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.GameObject.Name == "Tile") return r;
        return null;
    }

    /// <summary>Whether the unit has lost its fight and only waits to leave the board.</summary>
    public bool IsSpent => _spent;

    // A fight is lost from its first touch: the unit flashes, flashes again when the shots are exchanged, and
    // its tile fades to grey while it sinks, so a spent cell never reads as a live one.
    private IEnumerator I_FightLook()
    {
        _spent = true;
        yield return Flash();
        yield return new WaitForSeconds(0.4f);
        yield return Flash();
        var tile = Tile;
        if (tile is null) yield break;
        var from = tile.Material.Color;
        for (var t = 0f; t < 0.4f; t += World.Time.DeltaTime)
        {
            tile.Material.Color = Color.Lerp(from, Spent, t / 0.4f);
            yield return null;
        }
        tile.Material.Color = Spent;
    }

    private IEnumerator Flash()
    {
        var tile = Tile;
        var rest = tile?.Material.Emission ?? Color.Black;
        if (tile is not null) tile.Material.Emission = FlashGlow;
        var soldier = Character_Atr?.Transform;
        // A small kick backwards, away from the enemy in front.
        if (soldier is not null && CharacterShown) soldier.LocalPosition = soldier.LocalPosition with { Z = -0.35f };
        yield return new WaitForSeconds(0.15f);
        if (tile is not null) tile.Material.Emission = rest;
        if (soldier is not null) soldier.LocalPosition = soldier.LocalPosition with { Z = 0f };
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
