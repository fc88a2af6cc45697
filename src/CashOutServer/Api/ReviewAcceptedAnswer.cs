using System.Text.Json.Serialization;

namespace CashOutServer.Api;

/// <summary>The answer to an accepted cash-out request.</summary>
public sealed record ReviewAcceptedAnswer(
    [property: JsonPropertyName("state")] AnswerState State,
    [property: JsonPropertyName("data")] ReviewAcceptedData Data);
