namespace Engine.Particles;

/// <summary>
/// A piecewise-linear curve over a particle's life (0 at birth, 1 at death), given by keys in time order.
/// Evaluating allocates nothing.
/// </summary>
public sealed class ParticleCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <param name="keys">(time, value) pairs, time ascending in [0, 1]; at least one.</param>
    public ParticleCurve(params (float Time, float Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _times = new float[keys.Length];
        _values = new float[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].Time < keys[i - 1].Time) throw new ArgumentException("Curve keys must be in time order.", nameof(keys));
            _times[i] = keys[i].Time;
            _values[i] = keys[i].Value;
        }
    }

    /// <summary>A straight line from start at birth to end at death.</summary>
    public static ParticleCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public float Evaluate(float t) => Sample(_times, _values, t);

    internal static float Sample(float[] times, float[] values, float t, int count = -1)
    {
        var n = count < 0 ? times.Length : count;
        if (t <= times[0]) return values[0];
        for (var i = 1; i < n; i++)
        {
            if (t > times[i]) continue;
            var span = times[i] - times[i - 1];
            var f = span <= 0 ? 1f : (t - times[i - 1]) / span;
            return values[i - 1] + (values[i] - values[i - 1]) * f;
        }
        return values[n - 1];
    }
}
