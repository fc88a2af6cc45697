using System.Diagnostics.Metrics;

namespace CashOutServer.Hosting;

/// <summary>
/// The connection cap at start, then one summary line per interval in which it was reached: a flood of idle
/// connections must not flood the log as well. The web server's own line per refused connection is filtered out.
/// </summary>
public sealed partial class ConnectionCapLog(ConnectionGate gate, TimeProvider time, ILogger<ConnectionCapLog> logger) : IHostedService, IDisposable
{
    internal const string KestrelMeter = "Microsoft.AspNetCore.Server.Kestrel";
    internal const string RejectedCounter = "kestrel.rejected_connections";
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);

    private MeterListener? _listener;
    private ITimer? _timer;
    private long _refused;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        // The web server's own limit is a backstop behind the gate; should it refuse anything, that is counted too.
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
        var limit = DescriptorLimit.Current() ?? -1;
        LogCap(logger, gate.Cap, limit);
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
        var seconds = (int)Interval.TotalSeconds;
        var waits = gate.TakeWaits();
        if (waits > 0)
            LogWaited(logger, gate.Cap, waits, seconds);
        var refused = Interlocked.Exchange(ref _refused, 0);
        if (refused > 0)
            LogRefused(logger, refused, gate.Cap, seconds);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "at most {Cap} open connections (open-file limit {Limit}, -1 when unknown)")]
    private static partial void LogCap(ILogger logger, int cap, long limit);

    [LoggerMessage(Level = LogLevel.Warning, Message = "the cap of {Cap} open connections was reached {Count} time(s) in the last {Seconds} s; new connections waited in the listen backlog")]
    private static partial void LogWaited(ILogger logger, int cap, long count, int seconds);

    [LoggerMessage(Level = LogLevel.Warning, Message = "refused {Count} connections at the cap of {Cap} open connections in the last {Seconds} s")]
    private static partial void LogRefused(ILogger logger, long count, int cap, int seconds);
}
