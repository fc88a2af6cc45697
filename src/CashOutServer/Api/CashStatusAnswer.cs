using System.Text.Json.Serialization;

namespace CashOutServer.Api;

/// <summary>The answer of "/v1/cash/status".</summary>
public sealed record CashStatusAnswer(
    [property: JsonPropertyName("state")] AnswerState State,
    [property: JsonPropertyName("data")] CashStatusData Data);
