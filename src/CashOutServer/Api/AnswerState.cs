using System.Text.Json.Serialization;

namespace CashOutServer.Api;

/// <summary>The "state" member of every answer: code 0 means yes, anything else says why not in "msg".</summary>
public sealed record AnswerState(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("msg")] string Msg);
