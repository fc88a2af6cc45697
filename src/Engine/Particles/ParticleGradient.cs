using Engine.Mathematics;

namespace Engine.Particles;

/// <summary>
/// Colour over a particle's life (0 at birth, 1 at death): colour keys give red, green and blue, alpha keys
/// the opacity, each interpolated linearly. <see cref="SetColors"/> swaps the colour keys for a two-colour
/// blend and keeps the alpha keys, so a template's fade survives a tint. Evaluating allocates nothing.
/// </summary>
public sealed class ParticleGradient
{
    private float[] _colorTimes;
    private float[] _r;
    private float[] _g;
    private float[] _b;
    private int _colorCount;
    private readonly float[] _alphaTimes;
    private readonly float[] _alphas;

    /// <param name="colors">(time, colour) keys in time order; the colours' alpha is not used.</param>
    /// <param name="alphas">(time, alpha) keys in time order; none means opaque.</param>
    public ParticleGradient((float Time, Rgba Color)[] colors, (float Time, float Alpha)[]? alphas = null)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length == 0) throw new ArgumentException("A gradient needs at least one colour key.", nameof(colors));
        // Room for at least the two keys that a tint writes, so tinting never reallocates.
        var room = Math.Max(2, colors.Length);
        _colorTimes = new float[room];
        _r = new float[room];
        _g = new float[room];
        _b = new float[room];
        for (var i = 0; i < colors.Length; i++) SetColorKey(i, colors[i].Time, colors[i].Color);
        _colorCount = colors.Length;
        alphas = alphas is { Length: > 0 } ? alphas : [(0f, 1f)];
        _alphaTimes = new float[alphas.Length];
        _alphas = new float[alphas.Length];
        for (var i = 0; i < alphas.Length; i++)
        {
            _alphaTimes[i] = alphas[i].Time;
            _alphas[i] = alphas[i].Alpha;
        }
    }

    /// <summary>One colour all life long, fading by the alpha keys.</summary>
    public ParticleGradient(Rgba color, params (float Time, float Alpha)[] alphas) : this([(0f, color)], alphas) { }

    /// <summary>The colour keys become from at birth and to at death; the alpha keys stay.</summary>
    public void SetColors(Rgba from, Rgba to)
    {
        SetColorKey(0, 0f, from);
        SetColorKey(1, 1f, to);
        _colorCount = 2;
    }

    public Rgba Evaluate(float t) => new(
        ParticleCurve.Sample(_colorTimes, _r, t, _colorCount),
        ParticleCurve.Sample(_colorTimes, _g, t, _colorCount),
        ParticleCurve.Sample(_colorTimes, _b, t, _colorCount),
        ParticleCurve.Sample(_alphaTimes, _alphas, t));

    /// <summary>An independent copy (templates hand each instance its own, since tints write into it).</summary>
    public ParticleGradient Clone()
    {
        var copy = (ParticleGradient)MemberwiseClone();
        copy._colorTimes = (float[])_colorTimes.Clone();
        copy._r = (float[])_r.Clone();
        copy._g = (float[])_g.Clone();
        copy._b = (float[])_b.Clone();
        return copy;
    }

    private void SetColorKey(int i, float time, Rgba c)
    {
        _colorTimes[i] = time;
        _r[i] = c.R;
        _g[i] = c.G;
        _b[i] = c.B;
    }
}
