using System.Diagnostics.Metrics;

namespace CashOutServer.Hosting;

/// <summary>
/// One summary line per interval for connections refused at the connection cap. The web server's own line per
/// refused connection is filtered out: a flood of idle connections would otherwise flood the log as well.
/// </summary>
public sealed partial class RefusedConnectionLog(TimeProvider time, ILogger<RefusedConnectionLog> logger) : IHostedService, IDisposable
{
    internal const string KestrelMeter = "Microsoft.AspNetCore.Server.Kestrel";
    internal const string RejectedCounter = "kestrel.rejected_connections";
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);

    private MeterListener? _listener;
    private ITimer? _timer;
    private long _refused;

    /// <summary>The cap the summary names; set when the web server's limits are configured.</summary>
    public int Cap { get; set; }

    /// <summary>The open-file limit the cap was fitted to, when known.</summary>
    public long? DescriptorLimit { get; set; }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        _listener = new MeterListener
        {
            InstrumentPublished = (instrument, listener) =>
            {
                if (instrument.Meter.Name == KestrelMeter && instrument.Name == RejectedCounter)
                    listener.EnableMeasurementEvents(instrument);
            },
        };
        _listener.SetMeasurementEventCallback<long>((_, value, _, _) => Interlocked.Add(ref _refused, value));
        _listener.Start();
        LogCap(logger, Cap, DescriptorLimit ?? -1);
        _timer = time.CreateTimer(_ => Flush(), null, Interval, Interval);
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        Flush();
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        _timer?.Dispose();
        _listener?.Dispose();
    }

    private void Flush()
    {
        var refused = Interlocked.Exchange(ref _refused, 0);
        if (refused > 0)
            LogRefused(logger, refused, Cap, (int)Interval.TotalSeconds);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "at most {Cap} open connections (open-file limit {Limit}, -1 when unknown)")]
    private static partial void LogCap(ILogger logger, int cap, long limit);

    [LoggerMessage(Level = LogLevel.Warning, Message = "refused {Count} connections at the cap of {Cap} open connections in the last {Seconds} s")]
    private static partial void LogRefused(ILogger logger, long count, int cap, int seconds);
}
