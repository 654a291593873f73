namespace Lanefall.Platform;

/// <summary>Surface settings of a renderer. Each renderer owns its own instance, so recolouring one leaves others alone.</summary>
public sealed class Material
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off itself, added to the lit colour (for flashes and glows).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>
    /// Dark diagonal stripes across the surface's upward faces: a mark that tells the surface apart by its
    /// pattern, whatever colours the eye can tell apart.
    /// </summary>
    public bool Hatched { get; set; }

    public Material Clone() => new() { Color = Color, Emission = Emission, Hatched = Hatched };
}
