using System.Text.Json.Serialization;
using Engine.Core;
using KiboNS;

namespace Game.App;

/// <summary>
/// Settings read from a JSON file beside the executable (or --config), then from environment variables.
/// The signing key is a setting like the others but is never logged or shown.
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "appsettings.json";

    /// <summary>Base address of the cash-out server.</summary>
    public string CashOutBaseUrl { get; init; } = "http://127.0.0.1:5080";

    /// <summary>The SDK's signing key, shared with the cash-out server.</summary>
    [JsonPropertyName("KiboSecret")]
    public string KiboSecret { get; init; } = "kibolocaldevsecret";

    public bool KiboDebug { get; init; }

    /// <summary>The ads stand-in's configuration file; a relative name is taken beside the executable.</summary>
    public string AdsConfigFile { get; init; } = "ads.json";

    /// <summary>The cash-out SDK's text language: "en" or "zh".</summary>
    public string Language { get; init; } = "en";

    /// <summary>The languages <see cref="Language"/> may name.</summary>
    public static readonly IReadOnlyList<string> Languages = ["en", "zh"];

    /// <summary><see cref="Language"/> as the SDK's language.</summary>
    [JsonIgnore]
    public KIBO_LANGUAGE SdkLanguage => Language == "zh" ? KIBO_LANGUAGE.zh : KIBO_LANGUAGE.en;

    /// <summary>The full path of <see cref="AdsConfigFile"/>.</summary>
    public string AdsConfigPath => Path.Combine(AppContext.BaseDirectory, AdsConfigFile);

    /// <summary>Whose reward screens show: "game" (the game's own) or "sdk" (the cash-out SDK's built-in ones).</summary>
    public string RewardScreens { get; init; } = "game";

    /// <summary>The SDK centre's variant in "sdk" mode: "single" (one target) or "list" (up to six items).</summary>
    public string SdkCenter { get; init; } = "single";

    /// <summary>The SDK's built-in screens replace the game's reward screens.</summary>
    public bool UsesSdkScreens => string.Equals(RewardScreens, "sdk", StringComparison.Ordinal);

    /// <summary>The centre variant that <see cref="SdkCenter"/> names.</summary>
    public KiboNS.CenterCanvasType SdkCenterType =>
        string.Equals(SdkCenter, "list", StringComparison.Ordinal) ? KiboNS.CenterCanvasType.MulitTarget : KiboNS.CenterCanvasType.AmountTarget;

    /// <summary>Loads the file (missing file: defaults) and applies GAME_* environment variables.</summary>
    public static GameSettings Load(string? path, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var explicitPath = path is not null;
        path ??= Path.Combine(AppContext.BaseDirectory, FileName);
        var s = new GameSettings();
        if (File.Exists(path))
        {
            s = SettingsFile.Read(File.ReadAllBytes(path))?.Over(s) ?? s;
        }
        else if (explicitPath)
        {
            throw new FileNotFoundException($"settings file not found: {path}", path);
        }
        if (env("GAME_CASHOUT_URL") is { Length: > 0 } url) s = s with { CashOutBaseUrl = url };
        if (env("GAME_KIBO_SECRET") is { Length: > 0 } secret) s = s with { KiboSecret = secret };
        if (env("GAME_KIBO_DEBUG") is { Length: > 0 } dbg) s = s with { KiboDebug = dbg is "1" or "true" or "True" };
        // Given on the command line's environment, a relative name means the working directory.
        if (env("GAME_ADS_CONFIG") is { Length: > 0 } ads) s = s with { AdsConfigFile = Path.GetFullPath(ads) };
        if (env("GAME_REWARD_SCREENS") is { Length: > 0 } screens) s = s with { RewardScreens = screens };
        if (env("GAME_SDK_CENTER") is { Length: > 0 } center) s = s with { SdkCenter = center };
        if (env("GAME_LANGUAGE") is { Length: > 0 } language) s = s with { Language = language };
        if (s.Problem() is { } problem) throw new FormatException(problem);
        return s;
    }

    /// <summary>Why the settings cannot be used, or null when they can.</summary>
    public string? Problem()
    {
        if (RewardScreens is not ("game" or "sdk")) return $"RewardScreens (GAME_REWARD_SCREENS) wants \"game\" or \"sdk\", not \"{RewardScreens}\"";
        if (SdkCenter is not ("single" or "list")) return $"SdkCenter (GAME_SDK_CENTER) wants \"single\" or \"list\", not \"{SdkCenter}\"";
        if (!Languages.Contains(Language))
            return $"Language must be one of {string.Join(", ", Languages.Select(l => $"\"{l}\""))}, not \"{Language}\"";
        return null;
    }

    /// <summary>The settings the runner started the host with; the defaults for a host started without them (tests).</summary>
    public static GameSettings Of(EngineHost? host) => host?.Locals.Find<GameSettings>() ?? Defaults;

    private static readonly GameSettings Defaults = new();

    // Records print every member; the key must not reach a log by accident.
    public override string ToString() =>
        $"GameSettings {{ CashOutBaseUrl = {CashOutBaseUrl}, KiboSecret = ***, KiboDebug = {KiboDebug}, AdsConfigFile = {AdsConfigFile}, RewardScreens = {RewardScreens}, SdkCenter = {SdkCenter}, Language = {Language} }}";
}
