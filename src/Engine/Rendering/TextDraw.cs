using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>One text, in screen pixels, handed to the backend. X, Y is the anchor given by the alignment, vertically centred.</summary>
public struct TextDraw
{
    public string Text { get; set; }
    public int FontId { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float PixelSize { get; set; }
    public Rgba Color { get; set; }
    public TextAlign Align { get; set; }
    /// <summary>Counterclockwise as seen on screen, the world's sense of a Z rotation.</summary>
    public float RotationDegrees { get; set; }
    public float Outline { get; set; }
    public Rgba OutlineColor { get; set; }
    /// <summary>Drawn in shades of grey, colour tags included (the UI's greyscale effect).</summary>
    public bool Grayscale { get; set; }
}
