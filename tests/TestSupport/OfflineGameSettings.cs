using Game.App;

namespace TestSupport;

/// <summary>
/// Settings for games that are not about cash rewards: the install attribution never arrives, so the
/// cash-out SDK is never started, and its address is a port nobody serves, so no request reaches a server
/// that a developer may have running.
/// </summary>
public static class OfflineGameSettings
{
    /// <summary>Writes the ads stand-in's settings into dataDir and returns game settings that use them.</summary>
    public static GameSettings For(string dataDir)
    {
        var ads = Path.Combine(dataDir, "ads-offline.json");
        File.WriteAllText(ads, """{"attributionDelay": 86400}""");
        return new GameSettings { CashOutBaseUrl = "http://127.0.0.1:9", AdsConfigFile = ads };
    }
}
