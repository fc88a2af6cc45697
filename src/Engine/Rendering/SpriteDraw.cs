using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>One sprite, already in screen pixels, handed to the backend.</summary>
public struct SpriteDraw
{
    public SpriteShape Shape;
    public int TextureId;
    public float CenterX, CenterY, Width, Height;
    /// <summary>Counterclockwise as seen on screen, the world's sense of a Z rotation.</summary>
    public float RotationDegrees;
    public Rgba Color;
    /// <summary>Corner radius as a fraction of the shorter side.</summary>
    public float CornerRadius;
    public float LineWidth;
}
