namespace Lanefall.Desktop.Rendering;

/// <summary>Which Raylib call a <see cref="UIDrawCall"/> stands for.</summary>
internal enum UIDrawKind : byte
{
    Rectangle,
    RoundedRectangle,
    Ellipse,
    RoundedFill,
    BeginScissor,
    EndScissor,
    CircleSector,
    Triangle,
    Ring,
    RoundedLines,
    RectangleLines,
    Text,
}
