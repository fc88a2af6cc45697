/*
 * Compares two draw calls field by field so that FrameRecorder.Differs can tell whether a recorded
 * frame matches the shown one; a field left out here would let a change go unnoticed.
 */
namespace Engine.Rendering;

/// <summary>Field-by-field equality of draw calls, without the boxing of the default struct equality.</summary>
public static class DrawEquality
{
    /// <summary>
    /// Also decides group starts, whose alpha travels in Color: 1 against 0.5 makes them differ.
    /// </summary>
    public static bool Same(in SpriteDraw a, in SpriteDraw b) =>
        a.Shape == b.Shape && a.TextureId == b.TextureId && a.CenterX == b.CenterX && a.CenterY == b.CenterY
        && a.Width == b.Width && a.Height == b.Height && a.RotationDegrees == b.RotationDegrees && a.Color == b.Color
        && a.CornerRadius == b.CornerRadius && a.LineWidth == b.LineWidth && a.Grayscale == b.Grayscale
        && a.SliceLeft == b.SliceLeft && a.SliceTop == b.SliceTop && a.SliceRight == b.SliceRight && a.SliceBottom == b.SliceBottom
        && a.SliceScale == b.SliceScale;

    /// <summary>
    /// Ordinal comparison goes by characters, so a string rebuilt each frame with equal content
    /// still matches.
    /// </summary>
    public static bool Same(in TextDraw a, in TextDraw b) =>
        string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontId == b.FontId && a.X == b.X && a.Y == b.Y
        && a.PixelSize == b.PixelSize && a.Color == b.Color && a.Align == b.Align && a.RotationDegrees == b.RotationDegrees
        && a.Outline == b.Outline && a.OutlineColor == b.OutlineColor && a.Grayscale == b.Grayscale;
}
