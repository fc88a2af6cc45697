namespace Engine.Mathematics;

/// <summary>A rectangle in pixels or world units: X, Y is the lower-left (world) or top-left (screen) corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vec2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vec2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
