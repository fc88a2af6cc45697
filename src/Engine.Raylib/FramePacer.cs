using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// Holds the window to its frame-rate cap by sleeping until each frame's deadline, where the library's own
/// limiter spins through the end of every wait. Deadlines follow one another a period apart, so a frame that
/// wakes late is made up by the next one and the rate stays exact; a stall longer than a frame starts afresh.
/// Also measures each frame, drawn or not, from one frame's end to the next.
/// </summary>
internal sealed class FramePacer
{
    private readonly long _period;
    private long _deadline;
    private long _lastEnd;

    /// <param name="fps">Frames per second; 0 or less for no cap.</param>
    public FramePacer(int fps)
    {
        _period = fps > 0 ? Stopwatch.Frequency / fps : 0;
        FrameSeconds = fps > 0 ? 1f / fps : 0f;
    }

    /// <summary>True when there is a cap to wait for.</summary>
    public bool IsCapped => _period > 0;

    /// <summary>The length of the last frame, from the end of the one before.</summary>
    public float FrameSeconds { get; private set; }

    /// <summary>Sleeps until the current frame's time is up (at once without a cap).</summary>
    public void Wait()
    {
        if (_period == 0) return;
        var now = Stopwatch.GetTimestamp();
        if (_deadline == 0 || now - _deadline > _period)
        {
            _deadline = now + _period;
            return;
        }
        var ms = (_deadline - now) * 1000.0 / Stopwatch.Frequency;
        // Whole milliseconds, rounded up: waking a little late is made up by the next deadline, spinning never is.
        if (ms > 0) Thread.Sleep((int)Math.Ceiling(ms));
        _deadline += _period;
    }

    /// <summary>Marks the end of a frame; <see cref="FrameSeconds"/> is its length.</summary>
    public void EndFrame()
    {
        var now = Stopwatch.GetTimestamp();
        if (_lastEnd != 0) FrameSeconds = (float)((now - _lastEnd) / (double)Stopwatch.Frequency);
        _lastEnd = now;
    }
}
