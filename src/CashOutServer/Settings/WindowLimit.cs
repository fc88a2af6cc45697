namespace CashOutServer.Settings;

/// <summary>A fixed-window limit; a permit limit of 0 switches the limit off.</summary>
public sealed class WindowLimit
{
    public int PermitLimit { get; set; }

    public int WindowSeconds { get; set; } = 60;

    public bool Enabled => PermitLimit > 0;

    public TimeSpan Window => TimeSpan.FromSeconds(Math.Max(1, WindowSeconds));
}
