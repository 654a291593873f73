namespace Lanefall.Platform;

/// <summary>Draws a primitive shape with the object's transform. <see cref="Component.Enabled"/> is the shown flag.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Cube;

    /// <summary>This renderer's own material instance.</summary>
    public Material Material { get; set; } = new();

    /// <summary>Shorthand for the material's colour.</summary>
    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }

    private protected override void OnRunningChanged() => World.Renderers.Note(this);
}
