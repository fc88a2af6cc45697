namespace CashOutServer.Settings;

/// <summary>Request limits per client address and per device ("CashOut:RateLimit").</summary>
public sealed class RateLimitOptions
{
    public const string Section = "CashOut:RateLimit";

    public WindowLimit PerAddress { get; set; } = new() { PermitLimit = 300, WindowSeconds = 60 };

    public WindowLimit PerDevice { get; set; } = new() { PermitLimit = 30, WindowSeconds = 60 };

    /// <summary>Device ids the per-device limit tracks at once; beyond it the least recently seen is forgotten.</summary>
    public int MaxTrackedDevices { get; set; } = 10_000;
}
