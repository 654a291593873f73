using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanefall.Desktop.Rendering;

/// <summary>
/// The label font made in two halves: the glyphs rasterised and packed, and the atlas's smaller levels, need no
/// window and are made beside its opening; only the upload waits for the window's context. The font that comes
/// out is the one Raylib's LoadFontEx and GenTextureMipmaps make.
/// </summary>
internal sealed unsafe class FontAtlas
{
    /// <summary>The space Raylib leaves around each glyph in the atlas.</summary>
    private const int GlyphPadding = 4;

    private static readonly Lock s_gate = new();
    private static (string Path, int Size, Task<FontAtlas> Task)? s_ahead;

    private readonly int _size;
    private readonly int _count;
    private readonly GlyphInfo* _glyphs;
    private readonly Rectangle* _recs;
    private byte* _levels;
    private readonly int _width;
    private readonly int _height;
    private readonly int _mipmaps;
    private readonly PixelFormat _format;

    /// <summary>Why there is no font to upload; null when there is.</summary>
    public string? Problem { get; }

    private FontAtlas(string problem) => Problem = problem;

    private FontAtlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _width = atlas.Width;
        _height = atlas.Height;
        _format = atlas.Format;
        // Only the two-channel atlas of power-of-two sides is halved here; anything else gets its levels from the driver.
        var halves = atlas.Format == PixelFormat.UncompressedGrayAlpha && IsPowerOfTwo(atlas.Width) && IsPowerOfTwo(atlas.Height);
        _mipmaps = halves ? 1 + (int)Math.Log2(Math.Max(atlas.Width, atlas.Height)) : 1;
        var top = Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format);
        // Outside the managed heap and given back once uploaded: megabytes the rest of the run never reads.
        var bytes = halves ? ChainBytes(atlas.Width, atlas.Height, _mipmaps) : top;
        _levels = (byte*)NativeMemory.Alloc((nuint)bytes);
        var levels = new Span<byte>(_levels, bytes);
        new ReadOnlySpan<byte>(atlas.Data, top).CopyTo(levels);
        int w = atlas.Width, h = atlas.Height, at = 0;
        for (var level = 1; level < _mipmaps; level++)
        {
            var next = at + w * h * 2;
            Halve(levels.Slice(at, w * h * 2), w, h, levels.Slice(next, Math.Max(1, w / 2) * Math.Max(1, h / 2) * 2));
            at = next;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
    }

    /// <summary>Starts making the font of <paramref name="path"/> now, on another thread, for a later <see cref="Take"/>.</summary>
    public static void MakeAhead(string path, int size, int[] codepoints)
    {
        lock (s_gate) s_ahead ??= (path, size, Task.Run(() => Make(path, size, codepoints)));
    }

    /// <summary>The font made ahead for these arguments, waited for, or made now.</summary>
    public static FontAtlas Take(string path, int size, int[] codepoints)
    {
        Task<FontAtlas>? ahead = null;
        lock (s_gate)
        {
            if (s_ahead is { } a && a.Path == path && a.Size == size) ahead = a.Task;
            s_ahead = null;
        }
        return ahead?.GetAwaiter().GetResult() ?? Make(path, size, codepoints);
    }

    /// <summary>Rasterises and packs the glyphs and makes the atlas's levels; no GPU involved.</summary>
    public static FontAtlas Make(string path, int size, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        // Checked first: Raylib's reader trusts the file and a damaged font would take the process down.
        var problem = FontFileCheck.Problem(path);
        if (problem is not null) return new FontAtlas(problem);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FontAtlas("the file cannot be read: " + e.Message);
        }
        // The bytes Raylib reads are the bytes checked, even if the file changed in between.
        problem = FontFileCheck.Problem(data);
        if (problem is not null) return new FontAtlas(problem);
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return new FontAtlas("Raylib could not load it");
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            return new FontAtlas("Raylib could not pack its glyphs");
        }
        // As Raylib keeps them: each glyph's picture cut from the atlas.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        try
        {
            return new FontAtlas(size, codepoints.Length, glyphs, recs, atlas);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }

    /// <summary>The font with its texture, on the thread of the window's context; its texture id is 0 if the upload failed.</summary>
    public Font Upload()
    {
        if (Problem is not null) throw new InvalidOperationException(Problem);
        if (_levels == null) throw new InvalidOperationException("The font has been uploaded already");
        var texture = Raylib.LoadTextureFromImage(new Image { Data = _levels, Width = _width, Height = _height, Mipmaps = _mipmaps, Format = _format });
        NativeMemory.Free(_levels);
        _levels = null;
        if (texture.Id == 0)
        {
            Raylib.UnloadFontData(_glyphs, _count);
            Raylib.MemFree(_recs);
            return default;
        }
        if (_mipmaps == 1) Raylib.GenTextureMipmaps(ref texture);
        return new Font { BaseSize = _size, GlyphCount = _count, GlyphPadding = GlyphPadding, Texture = texture, Recs = _recs, Glyphs = _glyphs };
    }

    // An atlas made ahead for a window that never opened.
    ~FontAtlas() => NativeMemory.Free(_levels);

    /// <summary>
    /// The next smaller level of a two-channel image: each pixel blends its 2 × 2 block half way across, then half
    /// way down, in 8-bit steps rounded to nearest, as a linear blit to half size does on OpenGL's software driver.
    /// A side of 1 stays 1.
    /// </summary>
    // Millions of pixels in one call, made while the window opens: worth optimising before its first run.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Halve(ReadOnlySpan<byte> from, int width, int height, Span<byte> to)
    {
        var w = Math.Max(1, width / 2);
        var h = Math.Max(1, height / 2);
        for (var y = 0; y < h; y++)
        {
            var top = Math.Min(2 * y, height - 1) * width * 2;
            var bottom = Math.Min(2 * y + 1, height - 1) * width * 2;
            for (var x = 0; x < w; x++)
            {
                var left = Math.Min(2 * x, width - 1) * 2;
                var right = Math.Min(2 * x + 1, width - 1) * 2;
                for (var c = 0; c < 2; c++)
                {
                    var upper = Blend(from[top + left + c], from[top + right + c]);
                    var lower = Blend(from[bottom + left + c], from[bottom + right + c]);
                    to[(y * w + x) * 2 + c] = (byte)Blend(upper, lower);
                }
            }
        }
    }

    private static int Blend(int a, int b) => a + (((b - a) * 128 + 128) >> 8);

    private static int ChainBytes(int width, int height, int levels)
    {
        var total = 0;
        for (var i = 0; i < levels; i++)
        {
            total += width * height * 2;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
