/*
 * Checks how canvas rectangles turn into screen pixels, and how canvases and their graphics are
 * ordered for drawing. Each test builds a UiFixture of a given window size, sets layout properties
 * and reads the derived values straight away, without ticking the world. Screen coordinates start
 * at the bottom left with y going up, and a 540 by 960 window gives a canvas scale of 1.
 * Rectangles are compared through AssertRect, which allows for rounding.
 */
using System.Numerics;

namespace Lanefall.Platform.Tests;

public sealed class UiLayoutTests
{
    /// <summary>
    /// With equal anchors the size delta is the size itself; with anchors apart it is added to the
    /// span between them. Stretched over 540 by 960, a delta of (-20, -40) leaves 520 by 920, and
    /// the centred pivot puts the corner at (10, 20). At the top right, an offset of -10 with the
    /// pivot at (1, 1) gives x = 540 - 10 - 100 = 430.
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2, Vector2, float, Rect> Placements => new()
    {
        // screen w, h; anchor min, max; pivot; size delta; anchored position; scale -> screen rect
        { 540, 960, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), Vector2.Zero, 1f, new Rect(220, 455, 100, 50) },
        { 540, 960, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(10, 20), 1f, new Rect(10, 20, 100, 50) },
        { 540, 960, Vector2.One, Vector2.One, Vector2.One, new(100, 50), new(-10, -10), 1f, new Rect(430, 900, 100, 50) },
        { 540, 960, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -40), Vector2.Zero, 1f, new Rect(10, 20, 520, 920) },
        { 540, 960, new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f), new(0, 80), new(0, 100), 1f, new Rect(0, 540, 540, 80) },
        { 540, 960, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(200, 80), new(0, 30), 1f, new Rect(170, 30, 200, 80) },
        // twice the reference resolution: everything doubles
        { 1080, 1920, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(10, 0), 1f, new Rect(460, 910, 200, 100) },
        { 1080, 1920, Vector2.One, Vector2.One, Vector2.One, new(100, 50), new(-10, -10), 1f, new Rect(860, 1800, 200, 100) },
        // own scale shrinks around the pivot
        { 540, 960, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), Vector2.Zero, 0.5f, new Rect(245, 467.5f, 50, 25) },
        { 540, 960, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(10, 20), 0.5f, new Rect(10, 20, 50, 25) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_rectangle_is_placed_by_anchors_pivot_size_position_and_scale(
        int width, int height, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position, float scale, Rect expected)
    {
        var ui = new UiFixture(width, height);
        var o = new SceneObject(ui.World, "E");
        o.Transform.SetParent(ui.CanvasObject.Transform, worldPositionStays: false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;
        o.Transform.LocalScale = new Vector3(scale);

        AssertRect(expected, rt.ScreenRect);
        // Canvas space is screen space divided by the canvas scale: at 1080 by 1920 the scale is
        // 2, so a screen x of 460 becomes 230.
        var k = ui.Canvas.ScaleFactor;
        AssertRect(new Rect(expected.X / k, expected.Y / k, expected.Width / k, expected.Height / k), rt.CanvasSpaceRect);
    }

    /// <summary>
    /// The match blends the width and height ratios as powers, not as an average. At 1080 by 960
    /// the ratios are 2 and 1, so a match of 0 gives 2, a match of 1 gives 1, and 0.5 gives the
    /// square root of 2 rather than 1.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1f)]
    [InlineData(1080, 1920, 0.5f, 2f)]
    [InlineData(270, 480, 0.5f, 0.5f)]
    [InlineData(1080, 960, 0f, 2f)]
    [InlineData(1080, 960, 1f, 1f)]
    [InlineData(1080, 960, 0.5f, 1.4142135f)]
    public void The_canvas_scales_with_the_window(int width, int height, float match, float expected)
    {
        var ui = new UiFixture(width, height);
        ui.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 5);
        AssertRect(new Rect(0, 0, width / expected, height / expected), ui.Canvas.CanvasRect);
    }

    [Fact]
    public void A_parents_scale_shrinks_its_whole_subtree_around_its_pivot()
    {
        var ui = new UiFixture();
        var panel = new SceneObject(ui.World, "Panel");
        panel.Transform.SetParent(ui.CanvasObject.Transform, false);
        panel.AddComponent<RectTransform>().Stretch();
        var button = new SceneObject(ui.World, "Button");
        button.Transform.SetParent(panel.Transform, false);
        var rt = button.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(200, 80);
        rt.AnchoredPosition = new Vector2(0, 100);

        // The zero z scale must not affect the flat layout, which uses x and y only.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0f);

        // Panel pivot at the screen centre (270, 480); the button's pivot sits 100 * 0.5 above it.
        AssertRect(new Rect(220, 510, 100, 40), rt.ScreenRect);
        // The local rectangle is measured from the button's own pivot in its own units, so the
        // panel's scale leaves it at full size.
        AssertRect(new Rect(-100, -40, 200, 80), rt.LocalSpaceRect);
        Assert.Equal(new Vector2(270, 530), rt.ScreenPosition);
        Assert.Equal(new Vector2(0.5f, 0.5f), rt.ScreenScale);
    }

    [Fact]
    public void Screen_points_convert_to_local_points_and_back()
    {
        var ui = new UiFixture(1080, 1920);
        var bg = ui.Box("Background", null, 100, 200, 200, 200);
        var rt = bg.GetComponent<RectTransform>()!;
        // Moving the pivot after placement shifts the box: the anchored position (100, 200) now
        // places its centre instead of its bottom-left corner.
        rt.Pivot = new Vector2(0.5f, 0.5f);
        bg.Transform.LocalScale = new Vector3(0.5f);

        // Pivot at canvas (100, 200) -> screen (200, 400); one own unit is 2 * 0.5 = 1 pixel.
        Assert.Equal(new Vector2(200, 400), rt.ScreenPosition);
        // (250, 380) less the pivot's (200, 400) is (50, -20), at one pixel per unit.
        Assert.Equal(new Vector2(50, -20), rt.ScreenToLocalPoint(new Vector2(250, 380)));
        Assert.Equal(new Vector2(250, 380), rt.LocalToScreenPoint(new Vector2(50, -20)));
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_then_creation_and_graphics_depth_first()
    {
        var ui = new UiFixture();
        // Made before the canvases with lower orders, so creation order alone would give a
        // different result.
        var top = ui.Canvas2("Top", 5);
        var sameAsRootLater = ui.Canvas2("Later", 0);
        var back = ui.Canvas2("Back", -1);
        var a = ui.Box("A", null, 0, 0, 10, 10);
        var a1 = ui.Box("A1", a, 0, 0, 10, 10);
        var b = ui.Box("B", null, 0, 0, 10, 10);
        var hidden = ui.Box("Hidden", null, 0, 0, 10, 10);
        // An inactive object and a disabled image are two separate ways to drop out of the draw
        // list; both are left out below.
        hidden.SetActive(false);
        var off = ui.Box("Off", null, 0, 0, 10, 10);
        off.GetComponent<Image>()!.Enabled = false;

        Assert.Equal([back, ui.CanvasObject, sameAsRootLater, top], ui.World.UI.GetCanvasesInDrawOrder().Select(c => c.GameObject));
        Assert.Equal([a, a1, b], ui.Canvas.GetGraphicsInDrawOrder().Select(g => g.GameObject));
    }

    [Fact]
    public void A_labels_font_follows_the_canvas_and_its_scales()
    {
        var ui = new UiFixture(1080, 1920);
        var label = ui.Box("Label", null, 0, 0, 100, 40).AddComponent<Text>();
        label.FontSize = 30;
        label.Transform.LocalScale = new Vector3(0.5f);
        // 30 units * canvas scale 2 * own scale 0.5 = 30 pixels.
        Assert.Equal(30f, label.ScreenFontSize, 4);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // The tolerance of a thousandth covers the rounding left by scales such as 1.4142135.
        var ok = MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
            && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
