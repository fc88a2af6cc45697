using Engine.Mathematics;

namespace Engine.UI;

/// <summary>A 2D affine map p' = (A·x + C·y + Tx, B·x + D·y + Ty): from an element's local space to window pixels.</summary>
internal readonly record struct Affine2(float A, float B, float C, float D, float Tx, float Ty)
{
    public static readonly Affine2 Identity = new(1, 0, 0, 1, 0, 0);

    public Vec2 Apply(Vec2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);

    /// <summary>This map after other: (this ∘ other)(p) = this(other(p)).</summary>
    public Affine2 Then(in Affine2 other) => new(
        A * other.A + C * other.B,
        B * other.A + D * other.B,
        A * other.C + C * other.D,
        B * other.C + D * other.D,
        A * other.Tx + C * other.Ty + Tx,
        B * other.Tx + D * other.Ty + Ty);

    public float Determinant => A * D - B * C;

    /// <summary>The inverse map; the identity when this one collapses the plane (a zero scale).</summary>
    public Affine2 Inverse()
    {
        var det = Determinant;
        if (MathF.Abs(det) < 1e-12f) return Identity;
        var inv = 1f / det;
        var a = D * inv;
        var b = -B * inv;
        var c = -C * inv;
        var d = A * inv;
        return new Affine2(a, b, c, d, -(a * Tx + c * Ty), -(b * Tx + d * Ty));
    }

    /// <summary>Translate, then rotate (degrees, counterclockwise with y up), then scale: the local map of an element.</summary>
    public static Affine2 TRS(Vec2 translation, float degrees, Vec2 scale)
    {
        float cos = 1, sin = 0;
        if (degrees != 0) (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Affine2(cos * scale.X, sin * scale.X, -sin * scale.Y, cos * scale.Y, translation.X, translation.Y);
    }

    /// <summary>Length of the mapped x axis.</summary>
    public float ScaleX => MathF.Sqrt(A * A + B * B);

    /// <summary>Length of the mapped y axis.</summary>
    public float ScaleY => MathF.Sqrt(C * C + D * D);
}
