using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// Scales a full-screen panel down when the window is too short for its content (a landscape window), so no
/// button is left off screen; the panel's rectangle grows by as much, so its shade still covers the window.
/// </summary>
public sealed class FitOnScreen : ScreenFitting
{
    private const float Margin = 16f;

    /// <summary>How far the content reaches above or below the window's centre, in canvas units.</summary>
    public float HalfHeight;

    public override void Apply()
    {
        if (IsDestroyed) return;
        var rect = GetComponent<RectTransform>();
        if (rect is null || HalfHeight <= 0f) return;
        var k = rect.Canvas?.ScaleFactor ?? 1f;
        var room = World.Screen.Height / k / 2f - Margin;
        var scale = Math.Clamp(room / HalfHeight, 0.3f, 1f);
        var reach = 0.5f / scale;
        rect.AnchorMin = new Vector2(0.5f - reach, 0.5f - reach);
        rect.AnchorMax = new Vector2(0.5f + reach, 0.5f + reach);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
