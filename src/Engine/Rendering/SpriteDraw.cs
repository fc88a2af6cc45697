using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>One sprite, already in screen pixels, handed to the backend.</summary>
public struct SpriteDraw
{
    public SpriteShape Shape { get; set; }
    public int TextureId { get; set; }
    public float CenterX { get; set; }
    public float CenterY { get; set; }
    public float Width { get; set; }
    public float Height { get; set; }
    /// <summary>Counterclockwise as seen on screen, the world's sense of a Z rotation.</summary>
    public float RotationDegrees { get; set; }
    public Rgba Color { get; set; }
    /// <summary>Corner radius as a fraction of the shorter side.</summary>
    public float CornerRadius { get; set; }
    public float LineWidth { get; set; }
}
