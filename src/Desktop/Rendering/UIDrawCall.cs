/*
 * Packs each UI drawing operation into one small value: a static factory stores its arguments in
 * shared slots, and Execute switches on Kind to unpack them into the matching Raylib call. What F0
 * to F3 and N mean depends on Kind, so a factory and its case must change together. UIRenderer
 * executes a call first and records it if that returned true; UIDrawLog then fills in TextStart
 * for text and later replays the calls in order.
 */
using System.Numerics;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;

namespace Lanefall.Desktop.Rendering;

/// <summary>
/// One drawing call of the UI pass as plain values. The UI draws through <see cref="Execute"/>, so a kept list of
/// these draws exactly what the pass drew, without walking the canvases again.
/// </summary>
internal readonly record struct UIDrawCall(
    UIDrawKind Kind, Rectangle Rect, Color Color,
    Vector2 A = default, Vector2 B = default, Vector2 C = default,
    float F0 = 0f, float F1 = 0f, float F2 = 0f, float F3 = 0f, int N = 0, int TextStart = 0)
{
    public static UIDrawCall Rectangle(Rectangle r, Color c) => new(UIDrawKind.Rectangle, r, c);

    public static UIDrawCall RoundedRectangle(Rectangle r, float roundness, int segments, Color c) =>
        new(UIDrawKind.RoundedRectangle, r, c, F0: roundness, N: segments);

    public static UIDrawCall Ellipse(Rectangle box, Color c) => new(UIDrawKind.Ellipse, box, c);

    /// <summary>
    /// Takes the full shape, not the filled part, and the cut as an absolute window column: a bar
    /// at X 100, 200 wide and half full, has cutX 200.
    /// </summary>
    public static UIDrawCall RoundedFill(Rectangle whole, float roundness, float cutX, Color c) =>
        new(UIDrawKind.RoundedFill, whole, c, F0: roundness, F1: cutX);

    /// <summary>
    /// The integers travel in the rectangle's floats and are cast back in Execute, which is exact
    /// for magnitudes up to 16,777,216.
    /// </summary>
    public static UIDrawCall BeginScissor(int x, int y, int width, int height) =>
        new(UIDrawKind.BeginScissor, new Rectangle(x, y, width, height), default);

    public static UIDrawCall EndScissor() => new(UIDrawKind.EndScissor, default, default);

    public static UIDrawCall CircleSector(Vector2 centre, float radius, float start, float end, int segments, Color c) =>
        new(UIDrawKind.CircleSector, default, c, A: centre, F0: radius, F1: start, F2: end, N: segments);

    public static UIDrawCall Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        new(UIDrawKind.Triangle, default, color, A: a, B: b, C: c);

    /// <summary>
    /// The radii take F0 and F1 here, so the angles sit in F2 and F3, one slot later than in
    /// CircleSector.
    /// </summary>
    public static UIDrawCall Ring(Vector2 centre, float inner, float outer, float start, float end, int segments, Color c) =>
        new(UIDrawKind.Ring, default, c, A: centre, F0: inner, F1: outer, F2: start, F3: end, N: segments);

    public static UIDrawCall RoundedLines(Rectangle r, float roundness, int segments, float thickness, Color c) =>
        new(UIDrawKind.RoundedLines, r, c, F0: roundness, F1: thickness, N: segments);

    /// <summary>
    /// Thickness is in F0 here but in F1 for RoundedLines, where roundness comes first.
    /// </summary>
    public static UIDrawCall RectangleLines(Rectangle r, float thickness, Color c) =>
        new(UIDrawKind.RectangleLines, r, c, F0: thickness);

    /// <summary>A line of text; its UTF-8 bytes are passed to <see cref="Execute"/> beside the call.</summary>
    public static UIDrawCall Text(Vector2 position, float size, float spacing, Color c) =>
        new(UIDrawKind.Text, default, c, A: position, F0: size, F1: spacing);

    /// <summary>Issues the call; false when it drew nothing (a rounded fill whose cut needs the scissor instead).</summary>
    public unsafe bool Execute(Font font, sbyte* text)
    {
        switch (Kind)
        {
            case UIDrawKind.Rectangle:
                Raylib.DrawRectangleRec(Rect, Color);
                break;
            case UIDrawKind.RoundedRectangle:
                Raylib.DrawRectangleRounded(Rect, F0, N, Color);
                break;
            case UIDrawKind.Ellipse:
                // Raylib takes a whole-pixel centre, so the cast drops the fraction: X 10 and
                // width 25 give 22.5, drawn at 22 with radius 12.5.
                Raylib.DrawEllipse((int)(Rect.X + Rect.Width / 2f), (int)(Rect.Y + Rect.Height / 2f), Rect.Width / 2f, Rect.Height / 2f, Color);
                break;
            case UIDrawKind.RoundedFill:
                // The qualifier is needed because the bare name means the factory above. A false
                // result makes UIRenderer draw the full shape inside a scissor and keeps this call
                // out of the log.
                return Rendering.RoundedFill.TryDraw(Rect, F0, F1, Color);
            case UIDrawKind.BeginScissor:
                Raylib.BeginScissorMode((int)Rect.X, (int)Rect.Y, (int)Rect.Width, (int)Rect.Height);
                break;
            case UIDrawKind.EndScissor:
                Raylib.EndScissorMode();
                break;
            case UIDrawKind.CircleSector:
                Raylib.DrawCircleSector(A, F0, F1, F2, N, Color);
                break;
            case UIDrawKind.Triangle:
                // Corner order doesn't matter while backface culling is off, as both
                // UIRenderer.Draw and Replay leave it.
                Raylib.DrawTriangle(A, B, C, Color);
                break;
            case UIDrawKind.Ring:
                Raylib.DrawRing(A, F0, F1, F2, F3, N, Color);
                break;
            case UIDrawKind.RoundedLines:
                Raylib.DrawRectangleRoundedLinesEx(Rect, F0, N, F1, Color);
                break;
            case UIDrawKind.RectangleLines:
                Raylib.DrawRectangleLinesEx(Rect, F0, Color);
                break;
            case UIDrawKind.Text:
                // The text must end in a zero byte. TextStart isn't applied here; Replay has
                // already moved the pointer by it.
                Raylib.DrawTextEx(font, text, A, F0, F1, Color);
                break;
        }
        return true;
    }
}
