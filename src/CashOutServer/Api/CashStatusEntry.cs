using System.Text.Json.Serialization;

namespace CashOutServer.Api;

/// <summary>
/// One payout request as its device sees it. Times are milliseconds since 1970-01-01 UTC; "decided_at" is null
/// while pending, "reason" is the operator's reason for a refusal and null otherwise.
/// </summary>
public sealed record CashStatusEntry(
    [property: JsonPropertyName("review_id")] string ReviewId,
    [property: JsonPropertyName("item_name")] string ItemName,
    [property: JsonPropertyName("amount")] int Amount,
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("submitted_at")] long SubmittedAt,
    [property: JsonPropertyName("decided_at")] long? DecidedAt,
    [property: JsonPropertyName("reason")] string? Reason);
