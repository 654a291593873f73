using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// The title's column of words: across the middle of a portrait window, beside the board in a landscape one,
/// where it would otherwise cover the enemy's wall.
/// </summary>
public sealed class TitleColumn : ScreenFitting
{
    /// <summary>Width of the column's widest line in canvas units, with a little air.</summary>
    public const float ColumnWidth = 540f;

    /// <summary>Height of the portrait canvas the column's words are laid out in, in canvas units.</summary>
    public const float ColumnHeight = 960f;

    private const float Margin = 12f;

    public override void Apply()
    {
        if (IsDestroyed) return;
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        var screen = World.Screen;
        var free = screen.Width > screen.Height ? FreeWidthLeftOfBoard() : null;
        var k = rect.Canvas?.ScaleFactor ?? 1f;
        if (free is not { } width)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            // A window narrower than the column would cut off both ends of the level path and the subtitle.
            var narrow = Math.Clamp(screen.Width / (ColumnWidth * k), 0.3f, 1f);
            Transform.LocalScale = new Vector3(narrow, narrow, 1f);
            return;
        }
        // The column keeps the portrait height its words were placed in, so scaling it down keeps their spacing;
        // spread over the short landscape height instead, the lines would crowd into one another.
        var tall = ColumnHeight * k;
        var scale = Math.Clamp(MathF.Min(width / (ColumnWidth * k), screen.Height / tall), 0.3f, 1f);
        var half = tall / screen.Height / 2f;
        rect.AnchorMin = new Vector2(0f, 0.5f - half);
        rect.AnchorMax = new Vector2(width / screen.Width, 0.5f + half);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    // The pixels between the window's left edge and the nearest part of the board: its walls' outer ends.
    private float? FreeWidthLeftOfBoard()
    {
        var camera = World.MainCamera;
        if (camera is null) return null;
        var left = float.MaxValue;
        foreach (var z in (ReadOnlySpan<float>)[-20f, 20f])
            foreach (var y in (ReadOnlySpan<float>)[BoardLayout.GroundY, 6f])
                left = MathF.Min(left, camera.WorldToScreenPoint(new Vector3(-BoardLayout.FieldHalfWidth - 1.5f, y, z)).X);
        return left > Margin * 4f ? left - Margin : null;
    }
}
