namespace CashOutServer.Settings;

/// <summary>The review console's settings, bound from "CashOut:Console".</summary>
public sealed class ConsoleOptions
{
    public const string Section = "CashOut:Console";

    /// <summary>Port of the console, never the devices' port; 0 takes any free port (tests).</summary>
    public int Port { get; set; } = 5081;

    /// <summary>Loopback unless an operator opens it up on purpose.</summary>
    public string Bind { get; set; } = "127.0.0.1";

    /// <summary>
    /// The console is reached only through a TLS proxy, which speaks plain HTTP to it: its requests count as
    /// HTTPS, so that the cookies are marked Secure. Without it they are Secure only over the console's own HTTPS.
    /// </summary>
    public bool BehindTlsProxy { get; set; }

    /// <summary>A session unused this long is over.</summary>
    public int IdleMinutes { get; set; } = 30;

    /// <summary>A session ends this long after its log-in, however busy.</summary>
    public int MaxSessionHours { get; set; } = 12;

    /// <summary>Failed log-ins per account within <see cref="LoginWindowMinutes"/> before that account is held.</summary>
    public int FailuresPerAccount { get; set; } = 5;

    /// <summary>Failed log-ins from one address within <see cref="LoginWindowMinutes"/> before that address is held.</summary>
    public int FailuresPerAddress { get; set; } = 20;

    public int LoginWindowMinutes { get; set; } = 15;

    /// <summary>Rows on one page of the queue.</summary>
    public int PageSize { get; set; } = 50;
}
