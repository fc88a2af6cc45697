using Engine.Mathematics;
using Engine.SceneGraph;

namespace Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z. <see cref="OrthographicSize"/> is half the visible height in
/// world units; screen pixels have their origin at the top left with y down.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Rgba BackgroundColor { get; set; } = new(0.12f, 0.14f, 0.2f, 1);

    /// <summary>Screen size in pixels, set by the host every frame.</summary>
    public float PixelWidth { get; internal set; } = 1080;
    public float PixelHeight { get; internal set; } = 1920;

    public float Aspect => PixelHeight <= 0 ? 1 : PixelWidth / PixelHeight;

    /// <summary>Pixels per world unit at the current size.</summary>
    public float PixelsPerUnit => PixelHeight / (2f * OrthographicSize);

    public void SetScreenSize(float width, float height)
    {
        PixelWidth = width;
        PixelHeight = height;
    }

    public Vec2 WorldToScreenPoint(Vec3 world)
    {
        var c = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vec2(PixelWidth * 0.5f + (world.X - c.X) * ppu, PixelHeight * 0.5f - (world.Y - c.Y) * ppu);
    }

    /// <summary>Screen pixels to world; z of the input is the distance in front of the camera.</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screen)
    {
        var c = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vec3(c.X + (screen.X - PixelWidth * 0.5f) / ppu, c.Y + (PixelHeight * 0.5f - screen.Y) / ppu, c.Z + screen.Z);
    }

    /// <summary>The visible world rectangle (lower-left corner and size).</summary>
    public Rect WorldView
    {
        get
        {
            var c = Transform.Position;
            var h = OrthographicSize * 2f;
            var w = h * Aspect;
            return new Rect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
        }
    }

    protected override void Awake() => Renderer.RegisterCamera(this);
    protected override void OnDestroy() => Renderer.UnregisterCamera(this);
}
