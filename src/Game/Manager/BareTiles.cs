using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// Where a tile of each side shows bare: the corner of its top nearest the camera, clear of the soldier, tent or
/// cannon standing in its middle and of the rims along its edges. A picture of the board is sampled there to see
/// how far apart the two sides' colours and the grass look.
/// </summary>
public static class BareTiles
{
    /// <summary>The tile-top corner of a launched piece of <paramref name="gamer"/> (else of a waiting one), or null.</summary>
    public static Vector3? Of(CGamer? gamer)
    {
        if (gamer is null) return null;
        if (gamer.Loose_Cubes_Point.IsAlive())
            foreach (var child in gamer.Loose_Cubes_Point!.Transform.Children)
                if (Bare(child.GameObject.GetComponent<M_Cube>()) is { } p) return p;
        foreach (var waiting in gamer.All_WaitCube)
            if (waiting.IsAlive() && Bare(waiting!.GetComponent<M_Cube>()) is { } p) return p;
        return null;
    }

    // Above the ground only: a launched piece dips below the grass as it lands. A soldier's cell first: a cell
    // without one flies a banner, in a darker shade, over the corner nearest the camera.
    private static Vector3? Bare(M_Cube? piece)
    {
        if (piece is null || piece.M_State == ECubeState.WaitLoose) return null;
        return Bare(piece, soldierOnly: true) ?? Bare(piece, soldierOnly: false);
    }

    private static Vector3? Bare(M_Cube piece, bool soldierOnly)
    {
        foreach (var u in piece.All_BaseCube)
        {
            var unit = u.IsAlive() ? u!.GetComponent<M_BaseCube>() : null;
            if (unit is null || !u!.ActiveInHierarchy || unit.IsSpent || (soldierOnly && !unit.CharacterShown)) continue;
            var tile = unit.Tile;
            if (tile is null || !tile.GameObject.ActiveInHierarchy) continue;
            var size = tile.Transform.LossyScale;
            // The outer corner: a raised tile shows the camera its inner side, in shade, beside its top.
            var centre = tile.Transform.Position;
            var outward = centre.X < 0f ? -1f : 1f;
            var top = centre + new Vector3(outward * size.X * 0.3f, size.Y / 2f, -size.Z * 0.3f);
            if (top.Y >= BoardLayout.GroundY + 0.3f) return top;
        }
        return null;
    }
}
