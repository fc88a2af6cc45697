using System.Text.Json.Serialization;

namespace CashOutServer.Config;

/// <summary>The cash rule: tier lines "minimum balance,low amount,high amount" in dollars.</summary>
public sealed record ServedCashRule(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("params")] List<string> Params);
