using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Puts UI rectangles at screen points (pixels, y up).</summary>
public static class UiPlacement
{
    /// <summary>Moves <paramref name="rect"/> so that its pivot sits on <paramref name="screen"/>.</summary>
    public static void SetScreenPosition(RectTransform rect, Vector2 screen)
    {
        var canvas = rect.Canvas;
        var k = canvas?.ScaleFactor ?? 1f;
        var parent = rect.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        var pr = parent?.CanvasSpaceRect ?? canvas?.CanvasRect ?? new Rect(0f, 0f, rect.World.Screen.Width, rect.World.Screen.Height);
        var aMin = pr.Min + pr.Size * rect.AnchorMin;
        var aMax = pr.Min + pr.Size * rect.AnchorMax;
        var anchorPoint = PortableMath.Lerp(aMin, aMax, rect.Pivot);
        rect.AnchoredPosition = screen / k - anchorPoint;
    }
}
