using CashOutServer.Security;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;
using Microsoft.Extensions.Options;

namespace CashOutServer.Hosting;

/// <summary>
/// The console's usual "info: Category[id]" layout, with every message and exception text escaped first:
/// the web server's own lines carry request paths and headers, which a client chooses.
/// </summary>
public sealed class SafeConsoleFormatter : ConsoleFormatter, IDisposable
{
    public const string FormatterName = "safe";

    private const string Padding = "      ";
    private const string DefaultColors = "\u001b[39m\u001b[22m\u001b[49m";

    private readonly IDisposable? _reload;
    private SimpleConsoleFormatterOptions _options;

    public SafeConsoleFormatter(IOptionsMonitor<SimpleConsoleFormatterOptions> options)
        : base(FormatterName)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options.CurrentValue;
        _reload = options.OnChange(o => _options = o);
    }

    public override void Write<TState>(in LogEntry<TState> logEntry, IExternalScopeProvider? scopeProvider, TextWriter textWriter)
    {
        ArgumentNullException.ThrowIfNull(textWriter);
        var message = logEntry.Formatter(logEntry.State, logEntry.Exception);
        if (string.IsNullOrEmpty(message) && logEntry.Exception is null)
            return;
        var options = _options;
        var singleLine = options.SingleLine;

        if (options.TimestampFormat is { } format)
        {
            var now = options.UseUtcTimestamp ? DateTimeOffset.UtcNow : DateTimeOffset.Now;
            textWriter.Write(now.ToString(format, System.Globalization.CultureInfo.InvariantCulture));
        }
        WriteLevel(textWriter, logEntry.LogLevel, UseColors(options));
        textWriter.Write(": ");
        textWriter.Write(LogText.Safe(logEntry.Category, int.MaxValue));
        textWriter.Write('[');
        textWriter.Write(logEntry.EventId.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        textWriter.Write(']');
        textWriter.Write(singleLine ? " " : Environment.NewLine + Padding);
        // A line break inside the message is the client's too: it is escaped, so one entry stays one line.
        textWriter.Write(LogText.Safe(message ?? "", int.MaxValue));

        if (logEntry.Exception is { } exception)
        {
            // The trace's own line breaks are kept; within each line, and within every message, nothing is acted on.
            foreach (var line in ExceptionText(exception).Split('\n'))
            {
                textWriter.Write(singleLine ? " " : Environment.NewLine + Padding);
                textWriter.Write(LogText.Safe(line.TrimEnd('\r'), int.MaxValue));
            }
        }
        textWriter.Write(Environment.NewLine);
    }

    public void Dispose() => _reload?.Dispose();

    /// <summary>The exception's usual text, with each message's own line breaks escaped so none can forge a line.</summary>
    private static string ExceptionText(Exception exception)
    {
        var text = exception.ToString();
        for (Exception? e = exception; e is not null; e = e.InnerException)
        {
            if (e.Message.AsSpan().IndexOfAny('\n', '\r') >= 0)
                text = text.Replace(e.Message, LogText.Safe(e.Message, int.MaxValue), StringComparison.Ordinal);
        }
        return text;
    }

    private static bool UseColors(SimpleConsoleFormatterOptions options) =>
        options.ColorBehavior == LoggerColorBehavior.Enabled
        || (options.ColorBehavior == LoggerColorBehavior.Default && !Console.IsOutputRedirected);

    private static void WriteLevel(TextWriter writer, LogLevel level, bool colors)
    {
        var (text, color) = level switch
        {
            LogLevel.Trace => ("trce", "\u001b[37m\u001b[40m"),
            LogLevel.Debug => ("dbug", "\u001b[37m\u001b[40m"),
            LogLevel.Information => ("info", "\u001b[32m\u001b[40m"),
            LogLevel.Warning => ("warn", "\u001b[1m\u001b[33m\u001b[40m"),
            LogLevel.Error => ("fail", "\u001b[30m\u001b[41m"),
            LogLevel.Critical => ("crit", "\u001b[1m\u001b[37m\u001b[41m"),
            _ => ("none", ""),
        };
        if (colors && color.Length > 0)
            writer.Write(color);
        writer.Write(text);
        if (colors && color.Length > 0)
            writer.Write(DefaultColors);
    }
}
