using System.Numerics;

namespace Lanefall.Platform;

public enum CanvasRenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
}

/// <summary>
/// Root of a UI tree. Children lay out in canvas units of a reference resolution, scaled to the window
/// (matching height by default, so a portrait layout keeps its proportions).
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    public Camera? WorldCamera { get; set; }
    public Vector2 ReferenceResolution { get; set; } = new(540f, 960f);

    /// <summary>0 matches width, 1 matches height, values between blend (logarithmically, as common scalers do).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortingOrder { get; set; }

    /// <summary>Pixels per canvas unit for the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = World.Screen;
            var lw = MathF.Log2(s.Width / ReferenceResolution.X);
            var lh = MathF.Log2(s.Height / ReferenceResolution.Y);
            return MathF.Pow(2f, MathUtil.Lerp(lw, lh, MatchWidthOrHeight));
        }
    }

    /// <summary>The canvas's own rectangle in canvas units (the whole screen).</summary>
    public Rect CanvasRect
    {
        get
        {
            var k = ScaleFactor;
            return new Rect(0f, 0f, World.Screen.Width / k, World.Screen.Height / k);
        }
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }
}
