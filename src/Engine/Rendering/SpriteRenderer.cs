using Engine.Mathematics;
using Engine.SceneGraph;

namespace Engine.Rendering;

/// <summary>
/// Draws a picture or a shape centred on its object, in world units, tinted by <see cref="Color"/>.
/// </summary>
public sealed class SpriteRenderer : Component, IDrawable
{
    private Texture? _texture;

    public SpriteShape Shape { get; set; } = SpriteShape.RoundedRect;

    public Texture? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            if (value is not null) Shape = SpriteShape.Picture;
        }
    }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Drawn size in world units before the transform's scale. For a picture with no size set, its pixel size / 100.</summary>
    public Vec2? Size { get; set; }

    /// <summary>Corner radius of rounded shapes, as a fraction of the shorter side (0..0.5).</summary>
    public float CornerRadius { get; set; } = 0.18f;

    /// <summary>Line width of a frame, in world units.</summary>
    public float LineWidth { get; set; } = 0.1f;

    public int SortingOrder { get; set; }

    public float SortDepth => Transform.Position.Z;

    public bool IsVisible => IsActiveAndEnabled && Color.A > 0.001f && (Shape != SpriteShape.Picture || _texture is { IsReleased: false });

    public Vec2 DrawSize
    {
        get
        {
            if (Size is { } s) return s;
            if (_texture is not null) return new Vec2(_texture.Width / Texture.PixelsPerUnit, _texture.Height / Texture.PixelsPerUnit);
            return Vec2.One;
        }
    }

    protected override void Awake() => Renderer.Register(this);
    protected override void OnDestroy() => Renderer.Unregister(this);
}
