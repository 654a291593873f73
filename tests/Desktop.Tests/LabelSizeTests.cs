/*
 * Checks that UIRenderer.FontPixels multiplies a label's font size by the canvas factor and by the
 * scale of each object from the panel down to the label. Child builds that tree, so a scale set on
 * the panel reaches the label through its parent.
 */
using System.Numerics;
using Lanefall.Desktop.Rendering;
using Lanefall.Platform;

namespace Lanefall.Desktop.Tests;

/// <summary>A label's drawn size follows every scale above it, so it shrinks and pops with its panel.</summary>
public sealed class LabelSizeTests
{
    /// <summary>
    /// With the panel at 0.6, size 40 gives 24; a panel scaled to 0 gives 0 and no error.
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

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(parent.World, name);
        // With worldPositionStays false the child keeps its local values, so the parent's scale is
        // not cancelled out.
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.AddComponent<RectTransform>();
        return o;
    }
}
