using System.Text.Json.Serialization;

namespace CashOutServer.Api;

/// <summary>An answer that carries only "state": a refusal, a closed device or a rejected request.</summary>
public sealed record StateAnswer([property: JsonPropertyName("state")] AnswerState State)
{
    public static StateAnswer Of(int code, string msg) => new(new AnswerState(code, msg));
}
