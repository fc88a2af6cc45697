using System.Text.Json.Serialization;

namespace CashOutServer.Config;

/// <summary>A pop rule; "event" is always written, empty for rules that govern no single event.</summary>
public sealed record ServedPopRule(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("style")] string Style,
    [property: JsonPropertyName("pick_condition")] string PickCondition,
    [property: JsonPropertyName("param")] string Param,
    [property: JsonPropertyName("event")] string Event = "");
