namespace CashOutServer.Settings;

/// <summary>The server's own settings, bound from the "CashOut" configuration section.</summary>
public sealed class CashOutOptions
{
    public const string Section = "CashOut";

    /// <summary>Address to listen on; loopback unless an operator opens it up on purpose.</summary>
    public string Bind { get; set; } = "127.0.0.1";

    public int Port { get; set; } = 5080;

    /// <summary>Folder of the review database; empty means the user's data folder.</summary>
    public string? DataDir { get; set; }

    /// <summary>
    /// A PostgreSQL connection string, which several servers can share; empty means the SQLite file in
    /// <see cref="DataDir"/>. It can hold a password, so it is never logged.
    /// </summary>
    public string? Database { get; set; }

    /// <summary>What a usable database setting is, in the words the server stops with (never the value itself).</summary>
    public const string DatabaseRule =
        $"{Section}:{nameof(Database)} ({ServerConfiguration.DatabaseVariable}) must be empty (the SQLite file) or a PostgreSQL connection string such as \"Host=db.internal;Database=cashout;Username=cashout\"";

    /// <summary>True when the reviews live in PostgreSQL rather than in the SQLite file.</summary>
    public bool UsesPostgres => !string.IsNullOrWhiteSpace(Database);

    /// <summary>
    /// Addresses of the load balancers in front of this server. Only a connection from one of them has its
    /// "X-Forwarded-For" header believed, so that the per-address limit counts the clients, not the balancer;
    /// empty (the default) believes nobody's header.
    /// </summary>
    public List<string> TrustedProxies { get; set; } = [];

    /// <summary>The served SDK configuration; empty means the file shipped beside the executable.</summary>
    public string? ConfigFile { get; set; }

    /// <summary>Key shared with the SDK for the "sign" header. Never logged.</summary>
    public string Secret { get; set; } = "";

    /// <summary>What a usable key is, in the words the server stops with.</summary>
    public const string SecretRule =
        $"the signing key ({Section}:{nameof(Secret)} in appsettings.json, or {ServerConfiguration.SecretVariable}) must be 18 lowercase ASCII letters a-z";

    /// <summary>
    /// The SDK signs only with a key of 18 lowercase ASCII letters and stays closed with any other, so a
    /// server that accepted another key would serve no device at all.
    /// </summary>
    public static bool IsUsableSecret(string? secret) =>
        secret is { Length: 18 } && secret.All(c => c is >= 'a' and <= 'z');

    public int MaxBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Largest balance in cents a device may report; a request above it is refused ($10,000 by default).</summary>
    public long MaxBalanceCents { get; set; } = 1_000_000;

    /// <summary>SQLite "synchronous" level of the review writer: a stored review survives a power cut only with FULL.</summary>
    public string Synchronous { get; set; } = "FULL";

    public string ResolveDataDir() =>
        string.IsNullOrWhiteSpace(DataDir) ? DefaultDataDir() : Path.GetFullPath(DataDir);

    public string ResolveConfigFile() =>
        string.IsNullOrWhiteSpace(ConfigFile)
            ? Path.Combine(AppContext.BaseDirectory, "sdk-config.json")
            : Path.GetFullPath(ConfigFile);

    public string DatabasePath() => Path.Combine(ResolveDataDir(), "cashout.db");

    public string PidFilePath() => Path.Combine(ResolveDataDir(), "server.pid");

    private static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "kibo-cashout");
    }
}
