namespace Engine.Tweening;

/// <summary>
/// The shape of a punch: vibrato half-swings whose size falls linearly from the full punch to nothing.
/// Swings back past the start value are scaled by the elasticity (0: they stop at the start value).
/// </summary>
public static class PunchCurve
{
    /// <summary>The fraction of the punch vector at progress u (0..1); 0 at both ends, never beyond ±1.</summary>
    public static float Offset(float u, int vibrato, float elasticity)
    {
        if (u <= 0f || u >= 1f) return 0f;
        var swings = Math.Max(1, vibrato);
        var x = u * swings;
        var k = Math.Min((int)x, swings - 1);
        var amplitude = 1f - k / (float)swings;
        if ((k & 1) == 1) amplitude *= -Math.Clamp(elasticity, 0f, 1f);
        return amplitude * MathF.Sin(MathF.PI * (x - k));
    }
}
