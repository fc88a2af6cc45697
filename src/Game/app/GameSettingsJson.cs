using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.App;

/// <summary>
/// The settings file's reader, generated at compile time: the reflection-based reader costs a start about
/// 40 ms of the runtime building its metadata before the window can open.
/// </summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(SettingsFile))]
internal sealed partial class GameSettingsJson : JsonSerializerContext;

/// <summary>
/// The settings file as written: what it leaves out keeps its default. (The generated reader would set the
/// init-only members of <see cref="GameSettings"/> that the file leaves out to null.)
/// </summary>
internal sealed class SettingsFile
{
    public string? CashOutBaseUrl { get; set; }
    public string? KiboSecret { get; set; }
    public bool? KiboDebug { get; set; }
    public string? AdsConfigFile { get; set; }
    public string? Language { get; set; }
    public string? RewardScreens { get; set; }
    public string? SdkCenter { get; set; }

    public GameSettings Over(GameSettings s) => s with
    {
        CashOutBaseUrl = CashOutBaseUrl ?? s.CashOutBaseUrl,
        KiboSecret = KiboSecret ?? s.KiboSecret,
        KiboDebug = KiboDebug ?? s.KiboDebug,
        AdsConfigFile = AdsConfigFile ?? s.AdsConfigFile,
        Language = Language ?? s.Language,
        RewardScreens = RewardScreens ?? s.RewardScreens,
        SdkCenter = SdkCenter ?? s.SdkCenter,
    };
}
