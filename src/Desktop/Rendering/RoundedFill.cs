using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;

namespace Lanefall.Desktop.Rendering;

/// <summary>
/// A rounded rectangle filled from its left edge up to a whole-pixel column, drawn as the pieces Raylib's own
/// rounded rectangle is made of (the same corner fans, the same vertices) with the straight pieces cut at that
/// column. It covers the very samples a scissored full shape covers, without the scissor, whose two batch flushes
/// cost more than the whole rest of the UI.
/// </summary>
internal static class RoundedFill
{
    // Raylib's tolerance for choosing a corner's segments by its radius.
    private const float SmoothCircleErrorRate = 0.5f;
    private const float Deg2Rad = MathF.PI / 180f;

    /// <summary>
    /// Draws <paramref name="whole"/> up to column <paramref name="cutX"/> when the cut crosses the straight middle
    /// (a pixel or more from either end's corners); false, drawing nothing, otherwise.
    /// </summary>
    public static bool TryDraw(Rectangle whole, float roundness, float cutX, Color c)
    {
        if (roundness <= 0f || whole.Width < 1f || whole.Height < 1f) return false;
        roundness = MathF.Min(roundness, 1f);
        var radius = whole.Width > whole.Height ? whole.Height * roundness / 2 : whole.Width * roundness / 2;
        if (radius <= 0f) return false;
        var left = whole.X + radius;
        var right = whole.X + whole.Width - radius;
        if (cutX < left + 1f || cutX > right - 1f) return false;

        var th = MathF.Acos(2 * MathF.Pow(1 - SmoothCircleErrorRate / radius, 2) - 1);
        var segments = (int)(MathF.Ceiling(2 * MathF.PI / th) / 4.0f);
        if (segments <= 0) segments = 4;
        var step = 90.0f / segments;

        var top = whole.Y;
        var bottom = whole.Y + whole.Height;
        var upper = whole.Y + radius;
        var lower = whole.Y + whole.Height - radius;

        var texture = Raylib.GetShapesTexture();
        var r = Raylib.GetShapesTextureRectangle();
        // The corners of the texture's white patch, in the order Raylib gives them to a quad's four vertices.
        var uv = new UvCycle(r.X / texture.Width, r.Y / texture.Height, (r.X + r.Width) / texture.Width, (r.Y + r.Height) / texture.Height);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(uv, left, upper, 180f, radius, segments, step);
        Corner(uv, left, lower, 90f, radius, segments, step);
        Quad(uv, whole.X, upper, whole.X, lower, left, lower, left, upper);
        Quad(uv, left, top, left, upper, cutX, upper, cutX, top);
        Quad(uv, left, upper, left, lower, cutX, lower, cutX, upper);
        Quad(uv, left, lower, left, bottom, cutX, bottom, cutX, lower);
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    // Every quad is two of the corner's segments, as Raylib draws them; an odd last segment is a folded quad.
    private static void Corner(in UvCycle uv, float cx, float cy, float angle, float radius, int segments, float step)
    {
        for (var i = 0; i < segments / 2; i++)
        {
            uv.First();
            Rlgl.Vertex2f(cx, cy);
            uv.Second();
            Arc(cx, cy, angle + step * 2, radius);
            uv.Third();
            Arc(cx, cy, angle + step, radius);
            uv.Fourth();
            Arc(cx, cy, angle, radius);
            angle += step * 2;
        }
        if (segments % 2 == 1)
        {
            uv.First();
            Rlgl.Vertex2f(cx, cy);
            uv.Second();
            Arc(cx, cy, angle + step, radius);
            uv.Third();
            Arc(cx, cy, angle, radius);
            uv.Fourth();
            Rlgl.Vertex2f(cx, cy);
        }
    }

    private static void Arc(float cx, float cy, float degrees, float radius) =>
        Rlgl.Vertex2f(cx + MathF.Cos(Deg2Rad * degrees) * radius, cy + MathF.Sin(Deg2Rad * degrees) * radius);

    private static void Quad(in UvCycle uv, float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3)
    {
        uv.First();
        Rlgl.Vertex2f(x0, y0);
        uv.Second();
        Rlgl.Vertex2f(x1, y1);
        uv.Third();
        Rlgl.Vertex2f(x2, y2);
        uv.Fourth();
        Rlgl.Vertex2f(x3, y3);
    }

    private readonly record struct UvCycle(float U0, float V0, float U1, float V1)
    {
        public void First() => Rlgl.TexCoord2f(U0, V0);
        public void Second() => Rlgl.TexCoord2f(U0, V1);
        public void Third() => Rlgl.TexCoord2f(U1, V1);
        public void Fourth() => Rlgl.TexCoord2f(U1, V0);
    }
}
