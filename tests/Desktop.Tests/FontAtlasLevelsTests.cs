using Lanefall.Desktop.Rendering;
using Lanefall.Platform;

namespace Lanefall.Desktop.Tests;

/// <summary>The label font made without the GPU: its glyphs, and its smaller levels as the driver would make them.</summary>
public sealed class FontAtlasLevelsTests
{
    // Blocks read back from the software driver's own mipmaps of the game's atlas: top left, top right, bottom left, bottom right.
    [Theory]
    [InlineData(0, 8, 0, 85, 24)]
    [InlineData(0, 19, 0, 210, 58)]
    [InlineData(47, 0, 74, 0, 31)]
    [InlineData(101, 14, 242, 4, 91)]
    [InlineData(24, 139, 43, 255, 116)]
    [InlineData(0, 0, 104, 217, 81)]
    [InlineData(255, 255, 255, 255, 255)]
    [InlineData(43, 38, 0, 0, 21)]
    public void A_block_of_four_becomes_the_pixel_the_driver_makes(byte topLeft, byte topRight, byte bottomLeft, byte bottomRight, byte made)
    {
        // Two channels a pixel; the first holds the same block mirrored, so each channel is shown to stand alone.
        byte[] block = [topLeft, topRight, topRight, topLeft, bottomLeft, bottomRight, bottomRight, bottomLeft];
        var half = new byte[2];

        FontAtlas.Halve(block, 2, 2, half);

        Assert.Equal(made, half[0]);
        Assert.Equal(made, half[1]);
    }

    [Fact]
    public void A_side_of_one_stays_one_and_the_other_side_halves()
    {
        byte[] row = [0, 0, 200, 200, 10, 10, 11, 11];
        var half = new byte[4];

        FontAtlas.Halve(row, 4, 1, half);

        Assert.Equal(new byte[] { 100, 100, 11, 11 }, half);
    }

    [Fact]
    public void The_game_font_is_made_and_a_missing_one_is_refused_with_why()
    {
        var made = FontAtlas.Make(Path.Combine(Resources.DefaultAssetRoot(), UIRenderer.FontFile), 32, UIRenderer.Codepoints());
        Assert.Null(made.Problem);

        var missing = FontAtlas.Make(Path.Combine(Path.GetTempPath(), "no-such-font.ttf"), 32, UIRenderer.Codepoints());
        Assert.Equal("the file is missing", missing.Problem);
    }
}
