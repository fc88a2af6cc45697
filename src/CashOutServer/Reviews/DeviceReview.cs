namespace CashOutServer.Reviews;

/// <summary>What a device may know of one of its own requests: no addresses, no achievements.</summary>
public sealed record DeviceReview(
    string Id,
    string ItemName,
    int ItemValue,
    ReviewStatus Status,
    DateTimeOffset CreatedAt,
    DateTimeOffset? DecidedAt,
    string? Reason);
