namespace Engine.Core;

/// <summary>
/// The engine log. Writes to the logger of the host running on this thread, or to the process-wide one.
/// </summary>
public static class Log
{
    /// <summary>The process-wide logger, used when no host runs on the calling thread.</summary>
    public static Logger Global { get; } = CreateGlobal();

    public static Logger Current => EngineHost.Current?.Logger ?? Global;

    public static bool IsDebugEnabled => Current.IsEnabled(LogLevel.Debug);

    public static void Debug(string message) => Current.Write(LogLevel.Debug, message);
    public static void Info(string message) => Current.Write(LogLevel.Info, message);
    public static void Warning(string message) => Current.Write(LogLevel.Warning, message);
    public static void Error(string message) => Current.Write(LogLevel.Error, message);

    public static void Exception(Exception e, string? context = null) =>
        Current.Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    private static Logger CreateGlobal()
    {
        var l = new Logger();
        l.AddSink(new ConsoleLogSink());
        return l;
    }
}
