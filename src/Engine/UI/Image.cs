using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>Stretched over the rectangle.</summary>
    Simple = 0,
    /// <summary>Nine-slice: the borders keep their size (<see cref="Image.Border"/>), the middle stretches.</summary>
    Sliced = 1,
    /// <summary>Only the first <see cref="Image.FillAmount"/> of the width is drawn (bars).</summary>
    Filled = 2,
}

/// <summary>Texture border widths in texture pixels for nine-slice drawing.</summary>
public readonly record struct Border(float Left, float Top, float Right, float Bottom)
{
    public static Border All(float px) => new(px, px, px, px);
}

/// <summary>
/// A picture or, without one, a vector shape (a rectangle with rounded corners by default) filling its
/// rectangle, tinted by its colour.
/// </summary>
public sealed class Image : Graphic
{
    private Texture? _sprite;
    private SpriteShape _shape = SpriteShape.RoundedRect;
    private float _cornerRadius;
    private float _lineWidth = 4;
    private ImageType _type;
    private Border _border;
    private float _fill = 1f;
    private bool _preserveAspect;

    /// <summary>The picture; setting one draws it instead of the shape, null goes back to the shape.</summary>
    public Texture? Sprite
    {
        get => _sprite;
        set
        {
            if (value == _sprite) return;
            _sprite = value;
            Changed();
        }
    }

    /// <summary>The shape drawn when there is no picture.</summary>
    public SpriteShape Shape { get => _shape; set { _shape = value; Changed(); } }

    /// <summary>Corner radius of the rounded shapes, in canvas units.</summary>
    public float CornerRadius { get => _cornerRadius; set { _cornerRadius = MathF.Max(0, value); Changed(); } }

    /// <summary>Line width of <see cref="SpriteShape.RoundedFrame"/>, in canvas units.</summary>
    public float LineWidth { get => _lineWidth; set { _lineWidth = value; Changed(); } }

    public ImageType Type { get => _type; set { _type = value; Changed(); } }

    /// <summary>The nine-slice borders of the picture, in texture pixels (drawn one canvas unit per texture pixel).</summary>
    public Border Border { get => _border; set { _border = value; Changed(); } }

    /// <summary>The drawn fraction of a <see cref="ImageType.Filled"/> image, left to right (0..1).</summary>
    public float FillAmount { get => _fill; set { _fill = Math.Clamp(value, 0f, 1f); Changed(); } }

    /// <summary>A picture keeps its proportions inside the rectangle.</summary>
    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; Changed(); } }

    /// <summary>Gives the rectangle the picture's own size (one canvas unit per texture pixel).</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        RectTransform.SetSize(new Vec2(_sprite.Width, _sprite.Height));
    }

    /// <summary>What a shape without a picture and a picture without a texture have in common: nothing to draw.</summary>
    internal bool HasSomethingToDraw => _sprite is { IsReleased: false } || _shape != SpriteShape.Picture;
}
