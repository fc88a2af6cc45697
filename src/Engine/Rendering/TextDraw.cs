using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>One text, in screen pixels, handed to the backend. X, Y is the anchor given by the alignment, vertically centred.</summary>
public struct TextDraw
{
    public string Text;
    public int FontId;
    public float X, Y;
    public float PixelSize;
    public Rgba Color;
    public TextAlign Align;
    /// <summary>Counterclockwise as seen on screen, the world's sense of a Z rotation.</summary>
    public float RotationDegrees;
    public float Outline;
    public Rgba OutlineColor;
}
