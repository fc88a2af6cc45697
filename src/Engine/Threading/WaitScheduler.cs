using Engine.Core;

namespace Engine.Threading;

/// <summary>
/// Holds pending waits and resumes them when the frame clock reaches their time.
/// Adds made while resuming are buffered until the walk ends.
/// </summary>
public sealed class WaitScheduler
{
    private readonly FrameClock _clock;
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _added = [];
    private bool _walking;

    private struct Entry
    {
        public double DueTime;
        public long DueFrame;
        public TaskCompletionSource? Source;
        public WaitTimer? Timer;
        public Action? Callback;
    }

    public WaitScheduler(FrameClock clock) => _clock = clock;

    public int Pending => _entries.Count + _added.Count;

    /// <summary>A task that completes on the main thread once ms of scaled time have passed (at least one frame later).</summary>
    public Task Delay(int ms)
    {
        var tcs = new TaskCompletionSource();
        Add(new Entry { DueTime = _clock.Time + Math.Max(0, ms) / 1000.0, DueFrame = _clock.FrameCount + 1, Source = tcs });
        return tcs.Task;
    }

    /// <summary>A task that completes in the next frame.</summary>
    public Task NextFrame()
    {
        var tcs = new TaskCompletionSource();
        Add(new Entry { DueTime = double.NegativeInfinity, DueFrame = _clock.FrameCount + 1, Source = tcs });
        return tcs.Task;
    }

    public WaitTimer Timer(int ms, Action callback)
    {
        var timer = new WaitTimer(callback);
        Add(new Entry { DueTime = _clock.Time + Math.Max(0, ms) / 1000.0, DueFrame = _clock.FrameCount + 1, Timer = timer });
        return timer;
    }

    /// <summary>
    /// Runs callback once after ms of scaled frame time. No handle and no cancelling: with a cached delegate
    /// this allocates nothing, for callers that schedule on every touch.
    /// </summary>
    public void Schedule(int ms, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Add(new Entry { DueTime = _clock.Time + Math.Max(0, ms) / 1000.0, DueFrame = _clock.FrameCount + 1, Callback = callback });
    }

    private void Add(Entry e)
    {
        if (_walking) _added.Add(e);
        else _entries.Add(e);
    }

    /// <summary>Completes every wait that is due at the current clock reading.</summary>
    public void Resume()
    {
        _walking = true;
        try
        {
            var now = _clock.Time;
            var frame = _clock.FrameCount;
            var write = 0;
            for (var i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (frame >= e.DueFrame && now + 1e-9 >= e.DueTime)
                {
                    Fire(e);
                }
                else
                {
                    _entries[write++] = e;
                }
            }
            _entries.RemoveRange(write, _entries.Count - write);
        }
        finally
        {
            _walking = false;
            if (_added.Count > 0)
            {
                _entries.AddRange(_added);
                _added.Clear();
            }
        }
    }

    private static void Fire(Entry e)
    {
        if (e.Source is not null)
        {
            e.Source.TrySetResult();
            return;
        }
        if (e.Callback is { } scheduled)
        {
            try { scheduled(); }
            catch (Exception ex) { Log.Exception(ex, "scheduled callback"); }
            return;
        }
        var t = e.Timer!;
        var cb = t.Callback;
        if (t.IsCancelled || cb is null) return;
        t.HasFired = true;
        t.Callback = null;
        try { cb(); }
        catch (Exception ex) { Log.Exception(ex, "timer callback"); }
    }

    /// <summary>Drops every pending wait; their tasks never complete (used when a host shuts down).</summary>
    public void Clear()
    {
        _entries.Clear();
        _added.Clear();
    }
}
