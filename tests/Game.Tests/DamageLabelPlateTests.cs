/*
 * Strikes the computer's wall in a running GameWorld and measures the tip that appears: the plate
 * must lie under the number, be large enough for it, contrast with it and fade along with it.
 * Strike builds the world and returns it with the tip, and each test disposes that world. Over,
 * Luminance and Contrast reduce two colours to one ratio, after the translucent plate has been
 * laid on a ground.
 */
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>The number a wall strike shows stands on a dark plate that keeps it readable on anything behind it.</summary>
public sealed class DamageLabelPlateTests
{
    // What can lie behind a rising number: the grass, the sides' colours in both palettes, a wall's flash.
    private static readonly Color[] Grounds =
    [
        GameScene.GrassA, GameScene.GrassB, GameScene.GrassVerge, GameAssets.HumanColour, GameAssets.AiColour,
        PalettePainter.ColourSafeEnemy, new(1f, 0.95f, 0.85f), Color.White, Color.Black,
    ];

    /// <summary>
    /// The channels are made linear before weighting, and the weights add up to 1, so a colour with
    /// all channels at 1 gives 1 and black gives 0. Alpha plays no part.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    private static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        // Lighter over darker, so the argument order does not matter. The 0.05 avoids a division
        // by zero on black and bounds the ratio: 1.05 / 0.05 = 21 at most, 1 for equal colours.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Blends by the top colour's alpha and takes the ground as opaque: at alpha 0.7 the result
    /// keeps 30% of the ground.
    /// </summary>
    private static Color Over(Color top, Color ground) =>
        new(top.R * top.A + ground.R * (1f - top.A), top.G * top.A + ground.G * (1f - top.A), top.B * top.A + ground.B * (1f - top.A));

    private static (GameWorld G, SceneObject Tip) Strike(int strikes, float textScale = 1f)
    {
        var g = new GameWorld();
        g.World.Screen.TextScale = textScale;
        var wall = g.Ai.Wall!.GetComponent<M_Wall>()!;
        for (var i = 0; i < strikes; i++) g.Run(() => wall.BeAttack(1, wall.Transform.Position));
        g.Tick();
        // Single also demands that repeated strikes share one tip: twelve hits must add up to one
        // "-12", not leave twelve labels.
        var tip = wall.BarPanel!.Transform.Children.Select(c => c.GameObject).Single(o => o.Name.StartsWith("AttackTip(Clone)", StringComparison.Ordinal));
        return (g, tip);
    }

    [Theory]
    [InlineData(1, "-1", 1f)]
    [InlineData(12, "-12", 1f)]
    [InlineData(12, "-12", 1.5f)]
    public void The_number_stands_on_a_plate_as_wide_as_it_that_contrasts_with_it_over_every_ground(int strikes, string shown, float textScale)
    {
        var (g, tip) = Strike(strikes, textScale);
        using var _ = g;
        var label = tip.GetComponentInChildren<Text>()!;
        Assert.Equal(shown, label.Value);
        var plate = tip.GetComponentsInChildren<Image>().Single();
        // Drawn first, so under the number, and wider than its glyphs.
        Assert.True(plate.Transform.GetSiblingIndex() < label.Transform.GetSiblingIndex(), "the plate is drawn over the number");
        var (plateRect, labelRect) = g.Run(() => (plate.RectTransform.ScreenRect, label.RectTransform.ScreenRect));
        Assert.Equal(labelRect.Center.X, plateRect.Center.X, 0.5f);
        Assert.Equal(labelRect.Center.Y, plateRect.Center.Y, 0.5f);
        var glyphs = label.ScreenFontSize * textScale;
        // Allows 0.55 of the glyph size per character: "-12" at 40 px needs a plate of at least 66
        // px.
        Assert.True(plateRect.Width >= glyphs * 0.55f * shown.Length, $"a plate {plateRect.Width:F0} px wide under \"{shown}\"");
        Assert.True(plateRect.Height >= glyphs, $"a plate {plateRect.Height:F0} px high under a {glyphs:F0} px number");

        foreach (var ground in Grounds)
        {
            var contrast = Contrast(label.Color, Over(plate.Color, ground));
            Assert.True(contrast >= 4.5, $"the number {label.Color} on its plate over {ground} has a contrast of only {contrast:F2}");
        }
    }

    [Fact]
    public void The_plate_fades_out_with_the_number_and_never_thins_faster()
    {
        var (g, tip) = Strike(1);
        using var _ = g;
        var label = tip.GetComponentInChildren<Text>()!;
        var plate = tip.GetComponentsInChildren<Image>().Single();
        var full = plate.Color.A;
        Assert.True(full >= 0.7f, $"a plate of opacity {full}");
        for (var f = 0; f < 34; f++)
        {
            g.Tick();
            // With a full opacity of 0.8 and the number at 0.5, the plate must still have at least
            // 0.4.
            Assert.True(plate.Color.A >= full * label.Alpha - 1e-4f, $"frame {f}: plate {plate.Color.A}, number {label.Alpha}");
            Assert.True(plate.Color.A <= full + 1e-4f);
        }
        g.TickSeconds(0.1f);
        Assert.Equal(0f, label.Alpha, 3);
        Assert.Equal(0f, plate.Color.A, 3);
    }
}
