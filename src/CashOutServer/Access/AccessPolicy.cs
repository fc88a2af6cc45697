/*
 * Grants access when the master switch is open and none of the four closed lists names the
 * caller's value.
 */
using CashOutServer.Settings;
using Microsoft.Extensions.Options;

namespace CashOutServer.Access;

/// <summary>Decides whether a device gets the cash-out feature; follows the settings when they are reloaded.</summary>
public sealed class AccessPolicy(IOptionsMonitor<AccessOptions> options)
{
    public bool IsOpen(string channel, string country, string package, string sdkVersion)
    {
        // Read once, so a reload in the middle of a decision cannot mix old and new settings.
        var o = options.CurrentValue;
        return o.Open
            && !Listed(o.ClosedChannels, channel)
            && !Listed(o.ClosedCountries, country)
            && !Listed(o.ClosedPackages, package)
            && !Listed(o.ClosedSdkVersions, sdkVersion);
    }

    /// <summary>
    /// Case is ignored, and an empty list closes nothing.
    /// </summary>
    private static bool Listed(List<string> list, string value)
    {
        foreach (var entry in list)
        {
            if (string.Equals(entry, value, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }
}
