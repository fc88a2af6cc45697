/*
 * Carries the review's id to the client as "review_id".
 */
using System.Text.Json.Serialization;

namespace CashOutServer.Api;

public sealed record ReviewAcceptedData([property: JsonPropertyName("review_id")] string ReviewId);
