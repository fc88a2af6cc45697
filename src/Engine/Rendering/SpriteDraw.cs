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
    /// <summary>Drawn in shades of grey (the UI's greyscale effect).</summary>
    public bool Grayscale { get; set; }
    /// <summary>Nine-slice borders of a picture in texture pixels; all 0 draws it stretched.</summary>
    public float SliceLeft { get; set; }
    public float SliceTop { get; set; }
    public float SliceRight { get; set; }
    public float SliceBottom { get; set; }
    /// <summary>Screen pixels per texture pixel of the slice borders.</summary>
    public float SliceScale { get; set; }

    /// <summary>True when the picture is drawn as nine slices.</summary>
    public readonly bool IsSliced => SliceLeft > 0 || SliceTop > 0 || SliceRight > 0 || SliceBottom > 0;
}
