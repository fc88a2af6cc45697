namespace CashOutServer.Settings;

/// <summary>
/// Connection limits ("CashOut:Connections"), sized for phone clients that make a few short requests:
/// an idle or half-open connection must not hold a descriptor for long.
/// </summary>
public sealed class ConnectionOptions
{
    public const string Section = "CashOut:Connections";

    /// <summary>Upper bound on open connections; lowered further to fit the process's descriptor limit.</summary>
    public int MaxConnections { get; set; } = 2000;

    /// <summary>
    /// Descriptors kept free beyond those open at start, for assemblies loaded later, database connections and logs:
    /// out of descriptors, the runtime itself fails.
    /// </summary>
    public int DescriptorReserve { get; set; } = 128;

    /// <summary>No endpoint upgrades a connection, so by default none may be upgraded.</summary>
    public int MaxUpgradedConnections { get; set; }

    public int KeepAliveSeconds { get; set; } = 15;

    public int RequestHeadersSeconds { get; set; } = 10;

    /// <summary>A body slower than this after the grace period is cut off with a 408.</summary>
    public int MinBodyBytesPerSecond { get; set; } = 240;

    /// <summary>At least 2: the web server checks body rates once a second.</summary>
    public int BodyGraceSeconds { get; set; } = 5;

    /// <summary>
    /// The connection cap that leaves the reserve free under a descriptor limit (null when unknown) with
    /// <paramref name="open"/> descriptors already in use; never below a handful, so that a tiny limit still serves somebody.
    /// </summary>
    public int EffectiveMaxConnections(long? descriptorLimit, int open)
    {
        var cap = Math.Max(1, MaxConnections);
        if (descriptorLimit is { } limit)
            cap = (int)Math.Min(cap, Math.Max(8, limit - open - Math.Max(0, DescriptorReserve)));
        return cap;
    }
}
