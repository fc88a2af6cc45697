namespace Engine.Core;

/// <summary>
/// A logger with a list of sinks. Thread-safe: web completions and test runners may log from other threads.
/// </summary>
public sealed class Logger
{
    private readonly object _gate = new();
    private ILogSink[] _sinks = [];

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinLevel { get; set; } = LogLevel.Info;

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    public bool IsEnabled(LogLevel level) => level >= MinLevel;

    public void Write(LogLevel level, string message)
    {
        if (level < MinLevel) return;
        var sinks = _sinks;
        foreach (var s in sinks)
        {
            try { s.Write(level, message); }
            catch { /* a broken sink must not take the game down */ }
        }
    }
}
