using System.Runtime.CompilerServices;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// Paints the enemy in the palette the settings name: its pieces, its formation and its wall. Every palette
/// hatches the enemy's tiles, so the sides differ in pattern as well as in colour.
/// </summary>
public static class PalettePainter
{
    /// <summary>
    /// The colour-safe enemy: a deep plum, far in lightness from the light grass and the player's light blue,
    /// so that it stands apart from both for red-blind and green-blind eyes.
    /// </summary>
    public static readonly Color ColourSafeEnemy = new(0.4f, 0f, 0.35f);

    // The enemy's own colour from its asset, kept for going back to the standard palette.
    private static readonly ConditionalWeakTable<Material, StrongBox<Color>> AssetColours = [];

    /// <summary>The enemy's colour in <paramref name="palette"/>, given its standard (asset) colour.</summary>
    public static Color EnemyColour(Palette palette, Color standard) => palette == Palette.ColourSafe ? ColourSafeEnemy : standard;

    /// <summary>Recolours the enemy for <paramref name="palette"/>, what stands on the board included.</summary>
    public static void Apply(GameManager gm, Palette palette)
    {
        ArgumentNullException.ThrowIfNull(gm);
        var material = gm.GameControl?.AI_Game_Data?.Gamer_Cube_Materials;
        if (material is null) return;
        var standard = AssetColours.GetValue(material, m => new StrongBox<Color>(m.Color)).Value;
        var colour = EnemyColour(palette, standard);
        if (material.Color == colour && material.Hatched) return;
        material.Color = colour;
        material.Hatched = true;
        if (gm.AI_Gamer is not { } ai || !ai.IsAlive()) return;
        // The pieces' units only: the formation is never drawn and keeps the look it was laid out with. A spent
        // unit keeps its grey: it is leaving the board.
        foreach (var unit in ai.GetComponentsInChildren<M_BaseCube>(includeInactive: true))
            if (!unit.IsSpent && unit.Piece is not null) unit.UpdateMaterials(material);
        if (ai.Wall.IsAlive() && ai.Wall!.GetComponent<M_Wall>() is { } wall)
        {
            foreach (var r in wall.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Material.Color = colour;
            if (wall.Img_Slider is not null) wall.Img_Slider.Color = Color.Lerp(colour, Color.White, 0.15f);
        }
    }
}
