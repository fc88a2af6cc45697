using Engine.Core;
using Engine.Updates;

namespace Hoplon;

/// <summary>
/// The main singleton of the stand-in SDK, one per engine host: the install attribution, the static
/// device information and the analytics log. Its settings are the ads singleton's (<see cref="HoplonAd.Config"/>).
/// </summary>
/// <remarks>
/// The host does not dispose what its locals hold: whoever ends the run calls <see cref="Dispose"/>, which
/// writes the analytics events still queued. Without it they are written when the process exits normally.
/// </remarks>
public sealed class HoplonSdk : IDisposable
{
    /// <summary>The advertising id while the player limits ad tracking.</summary>
    public const string ZeroId = "00000000-0000-0000-0000-000000000000";

    private readonly EngineHost _host;
    private readonly FrameClock _clock;
    private readonly UpdateRegistry _updates;
    private readonly Logger _logger;
    private readonly Action _tick;

    private HoplonAttributionListener? _listener;
    private string? _network;
    private DeviceIds? _ids;
    private AnalyticsLog? _analytics;
    private bool _disposed;

    private HoplonSdk(EngineHost host)
    {
        _host = host;
        _clock = host.Clock;
        _updates = host.Updates;
        _logger = host.Logger;
        _tick = Tick;
    }

    /// <summary>The singleton of the host running on this thread.</summary>
    public static HoplonSdk Instance => For(EngineHost.Current
        ?? throw new InvalidOperationException("The ads SDK needs a running engine host."));

    /// <summary>The singleton of host, made on first use; the attribution's delay counts from that moment.</summary>
    public static HoplonSdk For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Locals.Find<HoplonSdk>() ?? Create(host);
    }

    // Apart from For: a lambda there would allocate its closure on every call, also when the singleton exists.
    private static HoplonSdk Create(EngineHost host) => host.Locals.Get(() => new HoplonSdk(host));

    /// <summary>Where analytics events go: analytics.jsonl in the data folder (the one before it is analytics.jsonl.1).</summary>
    public string AnalyticsFile => Path.Combine(_host.App.PersistentDataPath, AnalyticsLog.FileName);

    /// <summary>Stamps analytics events (tests fix it); read when the first event is logged.</summary>
    internal TimeProvider Time { get; set; } = TimeProvider.System;

    private HoplonConfig Config => HoplonAd.For(_host).Config;

    // Counted from the host's start, as an SDK that starts with the app would: the game makes this object
    // only once its services are built, most of a second later.
    private double Now => _clock.UnscaledTime;

    /// <summary>
    /// Sets the attribution listener, replacing any earlier one. The attribution becomes known once per run,
    /// attributionDelay seconds (ads.json) after the host started, on the unscaled frame clock; the
    /// listener hears it in the first frame at or after that moment, or in the next frame when it is
    /// already known. Each listener set hears it once.
    /// </summary>
    public void SetAttributionInfoListener(HoplonAttributionListener listener)
    {
        _listener = listener;
        if (listener is null || _disposed) _updates.Unregister(_tick);
        else _updates.Register(_tick);
    }

    /// <summary>
    /// Reports the attribution to the listener now, known or not yet, and cancels a report still due: a
    /// second report for the game's tests. Returns whether a listener heard it.
    /// </summary>
    internal bool ReportAttribution()
    {
        _updates.Unregister(_tick);
        if (_listener is not { } listener) return false;
        Deliver(listener);
        return true;
    }

    /// <summary>
    /// The game's id, and this installation's device id and advertising id: random, made once and kept in
    /// the data folder. The advertising id is <see cref="ZeroId"/> while limitAdTracking is set.
    /// </summary>
    public StaticInfo GetStaticInfo()
    {
        _ids ??= DeviceIds.LoadOrCreate(_host.App.PersistentDataPath, _logger);
        return new StaticInfo
        {
            gameName = _host.App.PackageId,
            deviceid = _ids.DeviceId,
            idfa = Config.LimitAdTracking ? ZeroId : _ids.AdvertisingId,
        };
    }

    /// <summary>Records an analytics event; never blocks and never throws.</summary>
    public void Log(string eventName, IReadOnlyDictionary<string, string>? param)
    {
        if (_disposed) return;
        (_analytics ??= new AnalyticsLog(_host.App.PersistentDataPath, _logger, Time)).Add(eventName, param);
    }

    /// <summary>Writes the analytics events queued so far before returning.</summary>
    public void Flush() => _analytics?.Flush();

    /// <summary>Writes the queued analytics events and stops: later events are ignored and no attribution follows.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _updates.Unregister(_tick);
        _analytics?.Dispose();
    }

    private void Tick()
    {
        if (_listener is not { } listener)
        {
            _updates.Unregister(_tick);
            return;
        }
        if (_network is null && Now + 1e-9 < Config.AttributionDelay) return;
        _updates.Unregister(_tick);
        Deliver(listener);
    }

    // Each report gets its own record: a listener that changes it cannot change what the next one hears.
    private void Deliver(HoplonAttributionListener listener)
    {
        _network ??= string.IsNullOrEmpty(Config.Network) ? new HoplonConfig().Network : Config.Network;
        _logger.Write(LogLevel.Info, "Hoplon: attribution " + _network);
        try
        {
            listener(new AttributionInfo { network = _network });
        }
        catch (Exception e)
        {
            _logger.Write(LogLevel.Error, $"Hoplon: the attribution listener failed: {e}");
        }
    }
}
