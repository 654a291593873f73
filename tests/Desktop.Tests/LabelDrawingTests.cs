/*
 * Checks two calculations of UIRenderer without opening a window. For the glyph height it builds a
 * small tree of canvas, panel and label and asks FontPixels for the result. For the rim it calls
 * RimCopyAlpha directly and works out how dense the stacked copies become.
 */
using System.Numerics;
using Lanefall.Desktop.Rendering;
using Lanefall.Platform;

namespace Lanefall.Desktop.Tests;

/// <summary>How big a label is drawn, and how its rim fades with it.</summary>
public sealed class LabelDrawingTests
{
    /// <summary>
    /// A 540 by 960 screen gives a canvas factor of 1 and 1080 by 1920 gives 2, so size 40 becomes
    /// 80. Scales multiply: 40 * 0.3 * 0.5 = 6.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f, 1f, 40.0)]
    [InlineData(540, 960, 0.6f, 1f, 24.0)]
    [InlineData(540, 960, 0.3f, 0.5f, 6.0)]
    [InlineData(1080, 1920, 1f, 1f, 80.0)]
    [InlineData(540, 960, 0f, 1f, 0.0)]
    public void TheGlyphHeightIsTheFontSizeTimesTheCanvasAndEveryScaleDownToTheLabel(
        int width, int height, float panelScale, float labelScale, double expected)
    {
        var world = new World();
        world.Screen.Resize(width, height);
        var root = new SceneObject(world, "UI");
        root.AddComponent<Canvas>();
        var panel = Child(root, "Panel");
        panel.Transform.LocalScale = new Vector3(panelScale, panelScale, 1f);
        var label = Child(panel, "Label").AddComponent<Text>();
        label.FontSize = 40f;
        label.Transform.LocalScale = new Vector3(labelScale, labelScale, 1f);

        Assert.Equal(expected, UIRenderer.FontPixels(label), 3);
    }

    [Fact]
    public void AnOpaqueLabelKeepsItsFullRim() => Assert.Equal(0.75f, UIRenderer.RimCopyAlpha(0.75f, 1f), 4);

    [Theory]
    [InlineData(0.5f, 0.4)]
    [InlineData(0.2f, 0.01)]
    [InlineData(0f, 0.0)]
    public void AFadingLabelsRimUnderItsGlyphsFadesFasterThanItsFill(float textAlpha, double most)
    {
        // All eight rim copies lie under the glyphs, where a fading fill lets them show through.
        var copy = UIRenderer.RimCopyAlpha(0.75f, textAlpha);
        // Eight layers of alpha a cover 1 - (1 - a)^8. Merely scaling the rim, 0.75 * 0.5 = 0.375,
        // would cover about 0.98 at half fade; the limit of 0.4 allows each copy only about 0.06.
        var stacked = 1.0 - Math.Pow(1.0 - copy, 8);
        Assert.InRange(stacked, 0.0, most);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(parent.World, name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.AddComponent<RectTransform>();
        return o;
    }
}
