/*
 * Does 3D arithmetic component by component, each operation returning a new value, and converts
 * implicitly to and from Vec2 so that flat and 3D code can mix.
 */
namespace Engine.Mathematics;

/// <summary>Three single-precision floats: a position, scale or rotation.</summary>
public readonly record struct Vec3(float X, float Y, float Z)
{
    public static readonly Vec3 Zero = new(0, 0, 0);
    public static readonly Vec3 One = new(1, 1, 1);

    public Vec3(float x, float y) : this(x, y, 0) { }

    public float Length => MathF.Sqrt(X * X + Y * Y + Z * Z);
    public Vec2 XY => new(X, Y);

    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vec3 operator -(Vec3 a) => new(-a.X, -a.Y, -a.Z);
    public static Vec3 operator *(Vec3 a, float s) => new(a.X * s, a.Y * s, a.Z * s);
    public static Vec3 operator *(float s, Vec3 a) => new(a.X * s, a.Y * s, a.Z * s);
    /// <summary>
    /// A zero s does not throw: components become infinite, or NaN where they were zero too.
    /// </summary>
    public static Vec3 operator /(Vec3 a, float s) => new(a.X / s, a.Y / s, a.Z / s);

    /// <summary>Component-wise product (scales).</summary>
    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    public static float Distance(Vec3 a, Vec3 b) => (a - b).Length;

    /// <summary>
    /// Z is dropped without a cast, so a round trip through Vec2 flattens: (1, 2, 3) comes back as
    /// (1, 2, 0).
    /// </summary>
    public static implicit operator Vec2(Vec3 v) => new(v.X, v.Y);

    /// <summary>
    /// Rounds to three decimals in the current culture, so the text may not restore the exact
    /// value.
    /// </summary>
    public override string ToString() => $"({X:0.###}, {Y:0.###}, {Z:0.###})";
}
