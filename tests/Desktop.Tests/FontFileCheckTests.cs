/*
 * Checks that FontFileCheck.Problem returns null for the font the game ships and a fitting message
 * for damaged copies of it. Each case in Damage pairs a function that spoils the bytes with a part
 * of the expected message.
 */
using Lanefall.Desktop.Rendering;
using Lanefall.Platform;

namespace Lanefall.Desktop.Tests;

public sealed class FontFileCheckTests
{
    private static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(Resources.DefaultAssetRoot(), UIRenderer.FontFile));

    [Fact]
    public void The_shipped_font_passes() => Assert.Null(FontFileCheck.Problem(Shipped));

    /// <summary>
    /// The 65535 case overwrites bytes 4 and 5, the big-endian table count. The last flip hits byte
    /// 12 + 48 + 8 = 68: past the header and three 16-byte records, in the fourth record's offset.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "empty", f => [], "too short" },
        { "cut inside the directory", f => f[..100], "does not fit" },
        { "cut in half", f => f[..(f.Length / 2)], "past the end" },
        { "the last kilobyte missing", f => f[..^1024], "past the end" },
        { "not a font", f => [.. "wOFF"u8, .. f[4..]], "not a TrueType font" },
        { "a directory of 65535 tables", f => [.. f[..4], 0xFF, 0xFF, .. f[6..]], "does not fit" },
        { "a byte flipped in the glyphs", f => Flip(f, f.Length / 2), "checksum" },
        { "a byte flipped in the directory's offsets", f => Flip(f, 12 + 16 * 3 + 8), "" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_font_is_refused_with_what_is_wrong(string what, Func<byte[], byte[]> damage, string says)
    {
        var problem = FontFileCheck.Problem(damage(Shipped));

        Assert.True(problem is not null, what);
        Assert.Contains(says, problem, StringComparison.Ordinal);
    }

    private static byte[] Flip(byte[] font, int at)
    {
        // Shipped is shared by all cases, so the flip must work on a copy.
        var copy = font.ToArray();
        copy[at] ^= 0x5A;
        return copy;
    }
}
