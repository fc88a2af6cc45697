using System.Globalization;
using Engine.Core;

namespace Game.App;

/// <summary>
/// Collects the wall-clock time of every frame after the first <see cref="SkippedFrames"/> (start-up loads
/// pictures and fonts) and reports their median and 99th percentile.
/// </summary>
public sealed class FrameStats : IDisposable
{
    public const int SkippedFrames = 30;

    // A histogram at 0.01 ms keeps every frame without growing a list: steady frames allocate nothing.
    private const int BinsPerMs = 100;
    private const int MaxMs = 250;

    private readonly EngineHost _host;
    private readonly int[] _bins = new int[MaxMs * BinsPerMs + 1];
    private readonly Action _sample;

    public FrameStats(EngineHost host)
    {
        _host = host;
        _sample = Sample;
        host.Updates.Register(_sample, int.MaxValue);
    }

    /// <summary>Frames counted so far.</summary>
    public int Count { get; private set; }

    private void Sample()
    {
        if (_host.Clock.FrameCount > SkippedFrames) Add(_host.Backend.FrameSeconds);
    }

    /// <summary>Counts one frame of this many seconds; frames longer than 250 ms count as 250 ms.</summary>
    public void Add(float seconds)
    {
        var bin = (int)MathF.Round(Math.Max(seconds, 0f) * 1000f * BinsPerMs);
        _bins[Math.Min(bin, _bins.Length - 1)]++;
        Count++;
    }

    /// <summary>The frame time in ms below or at which the fraction q of the frames lie (nearest rank); 0 with no frames.</summary>
    public double Percentile(double q)
    {
        if (Count == 0) return 0;
        var rank = Math.Clamp((long)Math.Ceiling(q * Count), 1, Count);
        long seen = 0;
        for (var i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= rank) return (double)i / BinsPerMs;
        }
        return MaxMs;
    }

    /// <summary>The line logged at exit.</summary>
    public string Summary() => Count == 0
        ? $"frame time: no frames measured (the first {SkippedFrames} are not counted)"
        : string.Format(CultureInfo.InvariantCulture, "frame time: median {0:0.00} ms, p99 {1:0.00} ms over {2} frames",
            Percentile(0.5), Percentile(0.99), Count);

    public void Dispose() => _host.Updates.Unregister(_sample);
}
