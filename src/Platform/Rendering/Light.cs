namespace Lanefall.Platform;

/// <summary>A directional light shining along its object's forward axis, with the scene's ambient term.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.35f, 0.38f, 0.45f);

    private protected override void OnRunningChanged() => World.Renderers.Note(this);
}
