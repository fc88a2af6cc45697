using System.Text.Json;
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

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Loads the file (missing file: defaults) and applies GAME_* environment variables.</summary>
    public static GameSettings Load(string? path, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var explicitPath = path is not null;
        path ??= Path.Combine(AppContext.BaseDirectory, FileName);
        var s = new GameSettings();
        if (File.Exists(path))
        {
            s = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), Json) ?? s;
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
        if (env("GAME_LANGUAGE") is { Length: > 0 } language) s = s with { Language = language };
        if (!Languages.Contains(s.Language))
            throw new InvalidDataException($"Language must be one of {string.Join(", ", Languages.Select(l => $"\"{l}\""))}, not \"{s.Language}\"");
        return s;
    }

    /// <summary>The settings the runner started the host with; the defaults for a host started without them (tests).</summary>
    public static GameSettings Of(EngineHost? host) => host?.Locals.Find<GameSettings>() ?? Defaults;

    private static readonly GameSettings Defaults = new();

    // Records print every member; the key must not reach a log by accident.
    public override string ToString() =>
        $"GameSettings {{ CashOutBaseUrl = {CashOutBaseUrl}, KiboSecret = ***, KiboDebug = {KiboDebug}, AdsConfigFile = {AdsConfigFile}, Language = {Language} }}";
}
