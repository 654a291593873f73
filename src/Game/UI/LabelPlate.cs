using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// A dark plate under a floating label, about as wide as its text, that fades with it: a light label on it reads
/// over the grass, the walls and both sides' colours in every palette.
/// </summary>
public sealed class LabelPlate : Component
{
    public Text? Label;
    public Image? Plate;

    /// <summary>The plate's opacity while the label is fully opaque.</summary>
    public float Opacity = 0.8f;

    // The font's glyphs of a number are a little over half as wide as it is high; the plate adds a margin each side.
    private const float GlyphWidth = 0.62f;
    private const float Margin = 0.35f;
    private const float LineHeight = 1.25f;

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    /// <summary>Sizes the plate to the label's text and sets its opacity from the label's.</summary>
    public void Follow()
    {
        if (Label is null || Plate is null) return;
        // The plate thins out slower than the label, so a fading number keeps a dark ground until it is nearly gone.
        Plate.Color = Plate.Color with { A = Opacity * MathF.Sqrt(Math.Clamp(Label.Alpha, 0f, 1f)) };
        // The words grow with the player's text size; so does the plate under them.
        var size = Label.FontSize * MathF.Max(1f, World.Screen.TextScale);
        Plate.RectTransform.SizeDelta = new Vector2(size * (GlyphWidth * Label.Value.Length + 2f * Margin), size * LineHeight);
    }
}
