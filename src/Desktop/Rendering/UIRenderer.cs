using System.Numerics;
using System.Text;
using Lanefall.Platform;
using Raylib_cs;
using Image = Lanefall.Platform.Image;
using PColor = Lanefall.Platform.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Lanefall.Desktop.Rendering;

/// <summary>
/// Draws every canvas over the 3D scene: canvases by sorting order, each tree depth first in sibling order,
/// so later siblings lie on top, as the pointer events see them.
/// </summary>
internal sealed unsafe class UIRenderer : IDisposable
{
    public const string FontFile = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>Glyphs are rasterised once at this size and scaled down smoothly.</summary>
    private const int FontAtlasSize = 72;

    private const float Roundness = 0.35f;

    /// <summary>
    /// Lets Raylib choose each corner's segments by its radius. A fixed count cuts a small corner into sub-pixel
    /// slivers, and multisampling leaves pinholes of background between them.
    /// </summary>
    private const int AutoSegments = 0;

    /// <summary>Labels smaller than this (one popping in from nothing) are not drawn at all, rather than as a speck.</summary>
    public const float MinFontPixels = 2f;

    private readonly Font _font;
    private readonly bool _ownFont;
    private readonly List<Canvas> _canvases = [];
    private char[] _line = new char[64];
    private byte[] _utf8 = new byte[256];
    private readonly List<float> _angles = [];
    private int _screenHeight;

    /// <summary>Where the pass's drawing calls are kept while set (the render benchmark's bare frame); off in the game.</summary>
    public UIDrawLog? Recording { get; set; }

    public UIRenderer()
    {
        var path = FontPath;
        var atlas = FontAtlas.Take(path, FontAtlasSize, Codepoints());
        var problem = atlas.Problem;
        if (problem is null)
        {
            _font = atlas.Upload();
            _ownFont = _font.Texture.Id != 0;
            if (!_ownFont) problem = "Raylib could not load it";
        }
        if (!_ownFont)
        {
            Debug.Log($"Font unusable: {path} ({problem}); using Raylib's built-in font");
            _font = Raylib.GetFontDefault();
            return;
        }
        // Mipmaps (made with the atlas) keep small labels smooth; bilinear within and between levels keeps every size crisp.
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
    }

    private static string FontPath => Path.Combine(Resources.DefaultAssetRoot(), FontFile);

    /// <summary>Starts making the font on another thread, so that the renderer made later with the window finds it ready.</summary>
    public static void MakeFontAhead() => FontAtlas.MakeAhead(FontPath, FontAtlasSize, Codepoints());

    public void Draw(World world)
    {
        _screenHeight = world.Screen.Height;
        Recording?.Begin(_font);
        // Shapes are drawn in whatever winding their maths gives; none of them has a back to hide.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _canvases.Clear();
        foreach (var c in world.Renderers.Canvases)
        {
            if (c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is not null) continue;
            // Insertion keeps the sort stable: equal sorting orders keep creation order.
            var at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].SortingOrder > c.SortingOrder) at--;
            _canvases.Insert(at, c);
        }
        foreach (var canvas in _canvases) DrawTree(canvas.GameObject, canvas.ScaleFactor);
    }

    private void DrawTree(SceneObject obj, float scale)
    {
        if (!obj.IsAlive() || !obj.ActiveSelf) return;
        foreach (var component in obj.Components)
        {
            if (!component.IsActiveAndEnabled) continue;
            if (component is Image image) DrawImage(image, scale);
            else if (component is Text text) DrawText(text);
        }
        foreach (var child in obj.Transform.Children) DrawTree(child.GameObject, scale);
    }

    private Rectangle ToWindow(Rect r) => new(r.X, _screenHeight - r.Y - r.Height, r.Width, r.Height);

    private void DrawImage(Image image, float scale)
    {
        var color = image.Color;
        var button = image.GetComponent<Button>();
        if (button is { Interactable: false }) color = new PColor(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f, color.A * 0.8f);
        else if (button is { Pressed: true }) color = color * 0.75f;
        var rect = ToWindow(image.RectTransform.ScreenRect);
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var fill = image.FillAmount;
        var rc = SceneRenderer.ToRaylib(color);

        if (fill > 0f && color.A > 0f)
        {
            if (fill >= 1f) DrawShape(image.Shape, rect, rc);
            else if (image.FillMethod == FillMethod.Radial360) DrawRadial(image.Shape, rect, fill, rc);
            else DrawClipped(image.Shape, rect, FillPart(rect, image.FillMethod, fill), rc);
        }

        if (image.OutlineColor.A > 0f)
            DrawOutline(image.Shape, rect, MathF.Max(1f, image.OutlineWidth * scale), SceneRenderer.ToRaylib(image.OutlineColor));
    }

    private static Rectangle FillPart(Rectangle r, FillMethod method, float fill) => method == FillMethod.Vertical
        ? new Rectangle(r.X, r.Y + r.Height * (1f - fill), r.Width, r.Height * fill)
        : new Rectangle(r.X, r.Y, r.Width * fill, r.Height);

    private void DrawShape(ImageShape shape, Rectangle r, Raylib_cs.Color c)
    {
        switch (shape)
        {
            case ImageShape.Circle:
                Issue(UIDrawCall.Ellipse(r, c));
                break;
            case ImageShape.RoundedRectangle:
                Issue(UIDrawCall.RoundedRectangle(r, Roundness, AutoSegments, c));
                break;
            default:
                Issue(UIDrawCall.Rectangle(r, c));
                break;
        }
    }

    private void DrawClipped(ImageShape shape, Rectangle whole, Rectangle part, Raylib_cs.Color c)
    {
        if (shape == ImageShape.Rectangle)
        {
            Issue(UIDrawCall.Rectangle(part, c));
            return;
        }
        var x0 = (int)MathF.Floor(part.X);
        var y0 = (int)MathF.Floor(part.Y);
        var x1 = (int)MathF.Ceiling(part.X + part.Width);
        // A fill from the left (a bar) is cut at its last column without a scissor.
        if (shape == ImageShape.RoundedRectangle && x0 <= whole.X && y0 <= whole.Y && part.Y + part.Height >= whole.Y + whole.Height &&
            Issue(UIDrawCall.RoundedFill(whole, Roundness, x1, c)))
            return;
        Issue(UIDrawCall.BeginScissor(x0, y0, x1 - x0, (int)MathF.Ceiling(part.Y + part.Height) - y0));
        DrawShape(shape, whole, c);
        Issue(UIDrawCall.EndScissor());
    }

    /// <summary>A pie clockwise from twelve o'clock, clipped to the shape's box (or its circle).</summary>
    private void DrawRadial(ImageShape shape, Rectangle r, float fill, Raylib_cs.Color c)
    {
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        var start = -90f;
        var end = start + 360f * fill;
        if (shape == ImageShape.Circle && MathF.Abs(r.Width - r.Height) < 0.5f)
        {
            Issue(UIDrawCall.CircleSector(centre, r.Width / 2f, start, end, Math.Max(8, (int)(64 * fill)), c));
            return;
        }
        // Window y runs down, so growing angles turn clockwise on screen. The box's corners go in as
        // extra points so the pie's edge follows the box exactly.
        var hw = r.Width / 2f;
        var hh = r.Height / 2f;
        _angles.Clear();
        _angles.Add(start);
        var corner = MathF.Atan2(hh, hw);
        ReadOnlySpan<float> cornerAngles = [-corner, corner, MathF.PI - corner, MathF.PI + corner];
        foreach (var turn in (ReadOnlySpan<float>)[0f, 360f])
            foreach (var a in cornerAngles)
            {
                var deg = a * MathUtil.Rad2Deg + turn;
                if (deg > start && deg < end) _angles.Add(deg);
            }
        _angles.Add(end);
        _angles.Sort();
        for (var i = 0; i + 1 < _angles.Count; i++)
        {
            var a = EdgePoint(centre, hw, hh, _angles[i]);
            var b = EdgePoint(centre, hw, hh, _angles[i + 1]);
            if (shape == ImageShape.Circle)
            {
                a = centre + Vector2.Normalize(a - centre) * new Vector2(hw, hh);
                b = centre + Vector2.Normalize(b - centre) * new Vector2(hw, hh);
            }
            Issue(UIDrawCall.Triangle(centre, a, b, c));
        }
    }

    private static Vector2 EdgePoint(Vector2 centre, float hw, float hh, float degrees)
    {
        var rad = degrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
        return centre + d * t;
    }

    private void DrawOutline(ImageShape shape, Rectangle r, float thickness, Raylib_cs.Color c)
    {
        switch (shape)
        {
            case ImageShape.Circle:
                var radius = MathF.Min(r.Width, r.Height) / 2f;
                Issue(UIDrawCall.Ring(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), radius - thickness, radius, 0f, 360f, 48, c));
                break;
            case ImageShape.RoundedRectangle:
                Issue(UIDrawCall.RoundedLines(r, Roundness, AutoSegments, thickness, c));
                break;
            default:
                Issue(UIDrawCall.RectangleLines(r, thickness, c));
                break;
        }
    }

    private void DrawText(Text text)
    {
        if (string.IsNullOrEmpty(text.Value) || text.Color.A <= 0f) return;
        var size = FontPixels(text);
        if (size < MinFontPixels) return;
        var rect = ToWindow(text.RectTransform.ScreenRect);
        // Words enlarged by the player's text size grow as far as their box's width allows; words wider than their
        // box (a translation longer than the English the box was laid out for) shrink until they fit it.
        size = FittedSize(size, text.World.Screen.TextScale, WidestLine(text.Value, size), rect.Width);
        if (size < MinFontPixels) return;
        var spacing = size / 40f;
        var lineHeight = size * 1.15f;
        var value = text.Value.AsSpan();
        var lineCount = value.Count('\n') + 1;
        var blockHeight = lineHeight * (lineCount - 1) + size;

        var (h, v) = Split(text.Alignment);
        var top = v switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) / 2f,
            _ => rect.Y + rect.Height - blockHeight,
        };
        var color = SceneRenderer.ToRaylib(text.Color);
        var outline = text.OutlineColor.A > 0f
            ? SceneRenderer.ToRaylib(text.OutlineColor with { A = RimCopyAlpha(text.OutlineColor.A, text.Color.A) })
            : default;
        var rim = MathF.Max(1f, size / 18f);

        var rest = value;
        for (var i = 0; i < lineCount; i++)
        {
            var end = rest.IndexOf('\n');
            var segment = end < 0 ? rest : rest[..end];
            rest = end < 0 ? [] : rest[(end + 1)..];
            // Each line goes to Raylib as UTF-8 in a kept buffer: no string per line and frame.
            if (!EncodeLine(segment)) continue;
            fixed (byte* bytes = _utf8)
                DrawLine(text, (sbyte*)bytes, i, rect, h, top, lineHeight, size, spacing, rim, color, outline);
        }
    }

    /// <summary>
    /// The size to draw words at: <paramref name="size"/> times the player's <paramref name="grow"/> (at least 1),
    /// but no wider than <paramref name="room"/>, given the widest line's width <paramref name="widest"/> at
    /// <paramref name="size"/>. Nothing to measure, or no room given, leaves the grown size.
    /// </summary>
    public static float FittedSize(float size, float grow, float widest, float room)
    {
        var wanted = size * MathF.Max(1f, grow);
        if (widest <= 0f || room <= 0f) return wanted;
        return MathF.Min(wanted, size * room / widest);
    }

    private float WidestLine(string value, float size)
    {
        var widest = 0f;
        var rest = value.AsSpan();
        while (true)
        {
            var end = rest.IndexOf('\n');
            if (EncodeLine(end < 0 ? rest : rest[..end]))
            {
                fixed (byte* bytes = _utf8)
                    widest = MathF.Max(widest, Raylib.MeasureTextEx(_font, (sbyte*)bytes, size, size / 40f).X);
            }
            if (end < 0) break;
            rest = rest[(end + 1)..];
        }
        return widest;
    }

    /// <summary>Puts the line, without carriage returns, into the UTF-8 buffer; false when nothing is left to draw.</summary>
    private bool EncodeLine(ReadOnlySpan<char> segment)
    {
        if (_line.Length < segment.Length) _line = new char[Math.Max(segment.Length, _line.Length * 2)];
        var n = 0;
        foreach (var ch in segment)
            if (ch != '\r') _line[n++] = ch;
        if (n == 0) return false;
        var needed = Encoding.UTF8.GetMaxByteCount(n) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        var written = Encoding.UTF8.GetBytes(_line.AsSpan(0, n), _utf8);
        _utf8[written] = 0;
        return true;
    }

    private void DrawLine(Text text, sbyte* line, int i, Rectangle rect, int h, float top, float lineHeight, float size, float spacing,
        float rim, Raylib_cs.Color color, Raylib_cs.Color outline)
    {
        var width = Raylib.MeasureTextEx(_font, line, size, spacing).X;
        var x = h switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - width) / 2f,
            _ => rect.X + rect.Width - width,
        };
        // Whole pixels keep the glyph edges from blurring.
        var pos = new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight));
        if (text.OutlineColor.A > 0f)
        {
            for (var dx = -1; dx <= 1; dx++)
                for (var dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0)
                        Issue(UIDrawCall.Text(pos + new Vector2(dx, dy) * rim, size, spacing, outline), line);
        }
        Issue(UIDrawCall.Text(pos, size, spacing, color), line);
    }

    /// <summary>Draws the call, and keeps it when recording; false when it drew nothing.</summary>
    private bool Issue(in UIDrawCall call, sbyte* text = null)
    {
        if (!call.Execute(_font, text)) return false;
        Recording?.Add(call, text);
        return true;
    }

    /// <summary>
    /// The opacity of each of the eight offset copies that make a label's rim. Under the glyphs all eight stack,
    /// and a fading fill lets them show through, so the rim fades much faster than the fill; otherwise a fading
    /// label turns muddy dark instead of thinning out.
    /// </summary>
    public static float RimCopyAlpha(float outlineAlpha, float textAlpha)
    {
        var a = Math.Clamp(textAlpha, 0f, 1f);
        return outlineAlpha * (a * a) * (a * a);
    }

    /// <summary>
    /// The label's glyph height in pixels: its font size times every scale down to it, the canvas's included,
    /// so a label shrinks with the panel it sits on.
    /// </summary>
    public static float FontPixels(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.FontSize * MathF.Abs(text.RectTransform.ScreenScale.Y);
    }

    /// <summary>Horizontal (0 left, 1 centre, 2 right) and vertical (0 top, 1 middle, 2 bottom) placement.</summary>
    private static (int H, int V) Split(TextAnchor anchor) => ((int)anchor % 3, (int)anchor / 3);

    /// <summary>
    /// The characters the atlas holds: Latin-1, Latin Extended-A, Greek and Cyrillic, so a language file in any of
    /// those scripts draws, and a few symbols.
    /// </summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 0x180; c++) list.Add(c);
        for (var c = 0x370; c < 0x400; c++) list.Add(c);
        // Cyrillic without its combining signs (0x483 to 0x489), which stand on no glyph of their own.
        for (var c = 0x400; c < 0x500; c++)
            if (c is < 0x483 or > 0x489) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x2713, 0x2717]);
        return [.. list];
    }

    public void Dispose()
    {
        if (_ownFont) Raylib.UnloadFont(_font);
    }
}
