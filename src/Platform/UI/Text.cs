namespace Lanefall.Platform;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label; its colour's alpha is its opacity.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }

    /// <summary>Opacity in [0, 1].</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = Math.Clamp(value, 0f, 1f) };
    }

    /// <summary>The font size in screen pixels: canvas scale factor and the scales down to this label applied.</summary>
    public float ScreenFontSize => FontSize * MathF.Abs(RectTransform.ScreenScale.Y);

    /// <summary>Dark rim around the glyphs, so labels read over the 3D scene.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
}
