namespace KiboNS;

/// <summary>
/// One of the device's payout requests as the server last saw it. status is "pending", "approved" or
/// "rejected"; times are milliseconds since 1970-01-01 UTC; reason is the operator's reason for a refusal.
/// </summary>
public sealed record KiboReview(string reviewId, string itemName, int amount, string status, long submittedAt, long? decidedAt, string? reason);
