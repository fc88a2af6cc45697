using System.Text.Json.Serialization;
using CashOutServer.Config;

namespace CashOutServer.Api;

/// <summary>The configuration answer of an open device.</summary>
public sealed record OpenRuleAnswer(
    [property: JsonPropertyName("state")] AnswerState State,
    [property: JsonPropertyName("data")] ServedConfig Data);
