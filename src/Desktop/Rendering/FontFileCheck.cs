using System.Buffers.Binary;

namespace Lanefall.Desktop.Rendering;

/// <summary>
/// Looks a TrueType file over before Raylib gets it: Raylib's font reader trusts every offset in the file, so
/// a truncated or damaged font crashes the process instead of failing to load.
/// </summary>
internal static class FontFileCheck
{
    /// <summary>Far past any font we ship; a file this big is not the font.</summary>
    public const long MaxBytes = 32 * 1024 * 1024;

    private static readonly string[] Required = ["cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp"];

    /// <summary>What is wrong with the font at <paramref name="path"/>, or null when it is fit to load.</summary>
    public static string? Problem(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return "the file is missing";
            if (info.Length > MaxBytes) return $"the file is too large ({info.Length} bytes)";
            return Problem(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the file cannot be read: " + e.Message;
        }
    }

    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return $"the file is too short ({font.Length} bytes)";
        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000 or 0x74727565)) return "not a TrueType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || 12 + 16 * tables > font.Length) return $"the table directory ({tables} tables) does not fit in the file";

        var found = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < tables; i++)
        {
            var record = font.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var sum = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset > (uint)font.Length || length > (uint)font.Length - offset) return $"table '{tag}' lies past the end of the file";
            var table = font.Slice((int)offset, (int)length);
            if (Checksum(table, tag == "head") != sum) return $"table '{tag}' is damaged (its checksum does not match)";
            found[tag] = ((int)offset, (int)length);
        }
        foreach (var tag in Required)
            if (!found.ContainsKey(tag)) return $"table '{tag}' is missing";
        return GlyphsProblem(font, found);
    }

    /// <summary>Every glyph's place in 'glyf', as 'loca' gives it, must lie inside 'glyf'.</summary>
    private static string? GlyphsProblem(ReadOnlySpan<byte> font, Dictionary<string, (int Offset, int Length)> t)
    {
        var head = font.Slice(t["head"].Offset, t["head"].Length);
        var maxp = font.Slice(t["maxp"].Offset, t["maxp"].Length);
        if (head.Length < 54 || maxp.Length < 6 || t["hhea"].Length < 36) return "a header table is too short";
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(head[50..]) != 0;
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        var loca = font.Slice(t["loca"].Offset, t["loca"].Length);
        var entry = longOffsets ? 4 : 2;
        if (loca.Length < (glyphs + 1) * entry) return "table 'loca' is too short for the glyphs";
        var glyf = (uint)t["glyf"].Length;
        uint previous = 0;
        for (var g = 0; g <= glyphs; g++)
        {
            var at = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(loca[(g * 4)..]) : BinaryPrimitives.ReadUInt16BigEndian(loca[(g * 2)..]) * 2u;
            if (at > glyf || at < previous) return $"glyph {g} lies outside table 'glyf'";
            previous = at;
        }
        return null;
    }

    private static uint Checksum(ReadOnlySpan<byte> table, bool isHead)
    {
        uint sum = 0;
        for (var i = 0; i < table.Length; i += 4)
        {
            // The head table's own adjustment field (bytes 8 to 11) is left out of its sum.
            if (isHead && i == 8) continue;
            uint word = 0;
            for (var k = 0; k < 4; k++) word = word << 8 | (i + k < table.Length ? table[i + k] : 0u);
            sum += word;
        }
        return sum;
    }
}
