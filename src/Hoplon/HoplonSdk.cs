using Engine.Core;

namespace Hoplon;

/// <summary>
/// The main singleton of the stand-in SDK, one per engine host: the install attribution, the static
/// device information and the analytics log.
/// </summary>
public sealed class HoplonSdk
{
    private readonly EngineHost _host;

    private HoplonSdk(EngineHost host) => _host = host;

    /// <summary>The singleton of the host running on this thread.</summary>
    public static HoplonSdk Instance => For(EngineHost.Current
        ?? throw new InvalidOperationException("The ads SDK needs a running engine host."));

    /// <summary>The singleton of host, made on first use.</summary>
    public static HoplonSdk For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Locals.Find<HoplonSdk>() ?? host.Locals.Get(() => new HoplonSdk(host));
    }

    /// <summary>Sets the attribution listener; it hears the attribution once it is known.</summary>
    public void SetAttributionInfoListener(HoplonAttributionListener listener) => throw new NotImplementedException();

    public StaticInfo GetStaticInfo() => throw new NotImplementedException();

    /// <summary>Records an analytics event; never blocks and never throws.</summary>
    public void Log(string eventName, IReadOnlyDictionary<string, string>? param) => _ = _host;
}
