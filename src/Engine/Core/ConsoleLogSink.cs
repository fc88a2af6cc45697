/*
 * Formats each line as a tag and the message, then picks the stream by level.
 */
namespace Engine.Core;

/// <summary>Writes log lines to standard output, errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var line = $"[{Tag(level)}] {message}";
        if (level >= LogLevel.Error) Console.Error.WriteLine(line);
        else Console.Out.WriteLine(line);
    }

    /// <summary>
    /// Shared with FileLogSink; any level not named here is tagged ERROR.
    /// </summary>
    internal static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "ERROR",
    };
}
