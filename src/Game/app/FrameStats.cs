using System.Globalization;
using Engine.Core;

namespace Game.App;

/// <summary>
/// Collects the wall-clock time of every frame after the first <see cref="SkippedFrames"/> (start-up loads
/// pictures and fonts) and reports their median and 99th percentile. In a window that is the backend's
/// measured frame, and the longest one; a headless backend only reports its fixed step, so there the time between one frame's
/// sample and the next is measured on a real clock, which shows a stall.
/// </summary>
public sealed class FrameStats : IDisposable
{
    public const int SkippedFrames = 30;

    /// <summary>A counted frame longer than this is logged on its own ("slow frame N: T ms"), up to <see cref="MaxSlowLines"/> times.</summary>
    public const float SlowFrameMs = 25f;
    public const int MaxSlowLines = 50;

    // A histogram at 0.01 ms keeps every frame without growing a list: steady frames allocate nothing.
    private const int BinsPerMs = 100;
    private const int MaxMs = 250;

    private readonly EngineHost _host;
    private readonly TimeProvider? _wallClock;
    private readonly int[] _bins = new int[MaxMs * BinsPerMs + 1];
    private readonly Action _sample;
    private long _lastSample = -1;

    /// <param name="wallClock">Measures each frame's real time; null takes the backend's frame time.</param>
    public FrameStats(EngineHost host, TimeProvider? wallClock = null)
    {
        _host = host;
        _wallClock = wallClock;
        _sample = Sample;
        host.Updates.Register(_sample, int.MaxValue);
    }

    /// <summary>Frames counted so far.</summary>
    public int Count { get; private set; }

    private void Sample()
    {
        if (_wallClock is null)
        {
            if (_host.Clock.FrameCount > SkippedFrames) Add(_host.Backend.FrameSeconds);
            return;
        }
        // One sample per frame at the same point: the span between two is one whole frame's work.
        var now = _wallClock.GetTimestamp();
        if (_lastSample >= 0 && _host.Clock.FrameCount > SkippedFrames)
            Add((float)_wallClock.GetElapsedTime(_lastSample, now).TotalSeconds);
        _lastSample = now;
    }

    private int _slowLines;

    /// <summary>Counts one frame of this many seconds; frames longer than 250 ms count as 250 ms.</summary>
    public void Add(float seconds)
    {
        if (seconds * 1000f > SlowFrameMs && _slowLines < MaxSlowLines)
        {
            // Which frame, so that a hitch can be matched with what the log says happened then.
            _slowLines++;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "slow frame {0}: {1:0.00} ms", _host.Clock.FrameCount, seconds * 1000f));
        }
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
        : string.Format(CultureInfo.InvariantCulture, "frame time: median {0:0.00} ms, p99 {1:0.00} ms, max {2:0.00} ms over {3} frames",
            Percentile(0.5), Percentile(0.99), Percentile(1.0), Count);

    public void Dispose() => _host.Updates.Unregister(_sample);
}
