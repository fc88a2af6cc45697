using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Device;

/// <summary>Device and app facts: model, system, language, region, identity, version and the data folder.</summary>
public sealed class AppInfo
{
    public string ProductName { get; init; } = "Game";
    public string PackageId { get; init; } = "com.studio.game";
    public string Version { get; init; } = "1.0.0";

    /// <summary>Where the app keeps its own files; created on first use.</summary>
    public string PersistentDataPath { get; init; } = DefaultDataPath("game");

    /// <summary>Read-only data installed beside the executable.</summary>
    public string ReadOnlyDataPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "data");

    public string DeviceModel { get; init; } = Environment.MachineName;
    public string OperatingSystem { get; init; } = RuntimeInformation.OSDescription;
    public string SystemLanguage { get; init; } = CultureInfo.CurrentUICulture.EnglishName.Split(' ')[0];
    public string Region { get; init; } = SafeRegion();

    /// <summary>$XDG_DATA_HOME/app, else ~/.local/share/app.</summary>
    public static string DefaultDataPath(string app)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, app);
    }

    public string EnsureDataPath()
    {
        Directory.CreateDirectory(PersistentDataPath);
        return PersistentDataPath;
    }

    private static string SafeRegion()
    {
        try { return RegionInfo.CurrentRegion.TwoLetterISORegionName; }
        catch { return "US"; }
    }
}
