using System.Text.Json.Serialization;

namespace CashOutServer.Config;

/// <summary>A cash-out item; the SDK reads its price only as a decimal string of cents.</summary>
public sealed record ServedItem(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("value")] string Value,
    [property: JsonPropertyName("item_conditions")] List<ServedItemCondition> Conditions);
