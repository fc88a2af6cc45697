namespace CashOutServer.Settings;

/// <summary>Which devices get the cash-out feature ("CashOut:Access"); everything is open unless listed here.</summary>
public sealed class AccessOptions
{
    public const string Section = "CashOut:Access";

    /// <summary>Master switch: false closes the feature for every device.</summary>
    public bool Open { get; set; } = true;

    public List<string> ClosedChannels { get; set; } = [];

    public List<string> ClosedCountries { get; set; } = [];

    public List<string> ClosedPackages { get; set; } = [];

    public List<string> ClosedSdkVersions { get; set; } = [];
}
