using System.Globalization;
using System.Text.Json;

namespace Hoplon;

/// <summary>
/// The stand-in's settings, one flat JSON object:
/// <c>{"rewardedFill": "always", "interstitialFill": "always", "rewardedCountdown": 5, "banner": true,
/// "attributionDelay": 1, "network": "organic", "limitAdTracking": false}</c>.
/// A fill is "always", "never" or a number of seconds of loading before the first ad is ready.
/// </summary>
public sealed record HoplonConfig
{
    public const string DefaultFileName = "ads.json";

    /// <summary>The longest install channel name accepted.</summary>
    public const int MaxNetworkLength = 64;

    public AdFill RewardedFill { get; init; } = AdFill.Always;
    public AdFill InterstitialFill { get; init; } = AdFill.Always;

    /// <summary>Seconds a rewarded video runs before its reward can be taken.</summary>
    public double RewardedCountdown { get; init; } = 5;

    /// <summary>Whether the banner shows when the game asks for it.</summary>
    public bool Banner { get; init; } = true;

    /// <summary>Seconds from the SDK's start until the install attribution is known.</summary>
    public double AttributionDelay { get; init; } = 1;

    /// <summary>The install channel the attribution names.</summary>
    public string Network { get; init; } = "organic";

    /// <summary>The player has turned the advertising id off: it is reported as zeros.</summary>
    public bool LimitAdTracking { get; init; }

    /// <summary>
    /// The app's hook over the configuration read from the file; it runs once, when the SDK first reads
    /// its file. Kept per engine host, like the ads singleton.
    /// </summary>
    public static HoplonConigLoader? configLoader
    {
        get => HoplonAd.Instance.ConfigLoader;
        set => HoplonAd.Instance.ConfigLoader = value;
    }

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Reads the file at path. A missing file gives the defaults with no problem; otherwise problem lists,
    /// in one sentence, what could not be read (whose defaults stay), or is null.
    /// </summary>
    public static HoplonConfig Load(string path, out string? problem)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                problem = null;
                return new HoplonConfig();
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} could not be read ({e.Message}); the defaults are used";
            return new HoplonConfig();
        }
        var config = Parse(text, out var what);
        problem = what is null ? null : $"{path}: {what}";
        return config;
    }

    /// <summary>Parses the JSON text; problem says what could not be read, or is null.</summary>
    public static HoplonConfig Parse(string json, out string? problem)
    {
        var config = new HoplonConfig();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON ({e.Message}); the defaults are used";
            return config;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object; the defaults are used";
                return config;
            }
            List<string>? problems = null;
            void Bad(string what) => (problems ??= []).Add(what);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "rewardedFill":
                        if (ReadFill(p.Value) is { } rf) config = config with { RewardedFill = rf };
                        else Bad($"rewardedFill {p.Value.GetRawText()} is not \"always\", \"never\" or a number of seconds");
                        break;
                    case "interstitialFill":
                        if (ReadFill(p.Value) is { } inf) config = config with { InterstitialFill = inf };
                        else Bad($"interstitialFill {p.Value.GetRawText()} is not \"always\", \"never\" or a number of seconds");
                        break;
                    case "rewardedCountdown":
                        if (ReadSeconds(p.Value) is { } s) config = config with { RewardedCountdown = s };
                        else Bad($"rewardedCountdown {p.Value.GetRawText()} is not a number of seconds");
                        break;
                    case "banner":
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) config = config with { Banner = p.Value.GetBoolean() };
                        else Bad($"banner {p.Value.GetRawText()} is not true or false");
                        break;
                    case "attributionDelay":
                        if (ReadSeconds(p.Value) is { } d) config = config with { AttributionDelay = d };
                        else Bad($"attributionDelay {p.Value.GetRawText()} is not a number of seconds");
                        break;
                    case "network":
                        if (ReadNetwork(p.Value) is { } n) config = config with { Network = n };
                        else Bad($"network {p.Value.GetRawText()} is not a name of 1 to {MaxNetworkLength} printable characters");
                        break;
                    case "limitAdTracking":
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) config = config with { LimitAdTracking = p.Value.GetBoolean() };
                        else Bad($"limitAdTracking {p.Value.GetRawText()} is not true or false");
                        break;
                    default:
                        Bad($"\"{p.Name}\" is not a setting");
                        break;
                }
            }
            problem = problems is null ? null : string.Join("; ", problems) + "; the defaults are used for these";
            return config;
        }
    }

    private static AdFill? ReadFill(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return value.GetString() switch
            {
                "always" => AdFill.Always,
                "never" => AdFill.Never,
                _ => null,
            };
        }
        return ReadSeconds(value) is { } s ? AdFill.After(s) : null;
    }

    // Up to a day: anything longer is a mistake, not a loading time.
    private static double? ReadSeconds(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var s) && s is >= 0 and <= 86_400 ? s : null;

    // The name reaches the log and the cash-out server as the channel: printable ASCII only, so it can
    // carry neither a line break nor anything a reader would have to escape.
    private static string? ReadNetwork(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String) return null;
        var name = value.GetString()!;
        if (name.Length is 0 or > MaxNetworkLength || string.IsNullOrWhiteSpace(name)) return null;
        foreach (var c in name)
            if (c is < ' ' or > '~') return null;
        return name;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"rewardedFill {RewardedFill}, interstitialFill {InterstitialFill}, rewardedCountdown {RewardedCountdown}, banner {Banner}, attributionDelay {AttributionDelay}, network {Network}, limitAdTracking {LimitAdTracking}");
}
