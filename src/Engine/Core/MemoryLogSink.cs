/*
 * Gathers lines in a list that grows until Clear, under one lock so threads can write while
 * another reads.
 */
namespace Engine.Core;

/// <summary>Keeps log lines in memory; tests and the headless host read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _lines.Add((level, message));
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // A copy, so a caller can enumerate it while other threads add lines.
        get { lock (_gate) return _lines.ToArray(); }
    }

    /// <summary>
    /// Case-sensitive; a null level matches lines of every level.
    /// </summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_gate)
            return _lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal) && (level is null || l.Level == level));
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
