using System.Text.Json.Serialization;

namespace CashOutServer.Config;

/// <summary>
/// The SDK configuration as the server sends it in "data"; the configuration file has the same shape.
/// </summary>
public sealed record ServedConfig(
    [property: JsonPropertyName("items")] List<ServedItem> Items,
    [property: JsonPropertyName("pop_rules")] List<ServedPopRule> PopRules,
    [property: JsonPropertyName("cash_rule")] ServedCashRule CashRule,
    [property: JsonPropertyName("global_config")] ServedGlobalConfig GlobalConfig)
{
    /// <summary>Text id → language ("en", "zh") → text.</summary>
    [JsonPropertyName("text_map")]
    public Dictionary<string, Dictionary<string, string>> TextMap { get; set; } = [];
}
