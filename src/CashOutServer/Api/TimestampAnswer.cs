using System.Text.Json.Serialization;

namespace CashOutServer.Api;

/// <summary>World time: milliseconds since 1970-01-01 UTC.</summary>
public sealed record TimestampAnswer([property: JsonPropertyName("timestamp")] long Timestamp);
