namespace Engine.Raylib;

/// <summary>A screen rectangle that a shape may leave undrawn, because a later opaque shape covers all of it; empty by default.</summary>
internal readonly record struct Cutout(float X0, float Y0, float X1, float Y1)
{
    public bool IsEmpty => !(X0 < X1 && Y0 < Y1);

    public float Area => IsEmpty ? 0 : (X1 - X0) * (Y1 - Y0);

    public Cutout Intersect(in Cutout o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
}
