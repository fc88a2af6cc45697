namespace CashOutServer.Reviews;

/// <summary>One payout review request as stored.</summary>
public sealed record ReviewRecord
{
    public required string Id { get; init; }
    public required DateTimeOffset CreatedAt { get; init; }
    public required ReviewStatus Status { get; init; }
    public required string DeviceId { get; init; }
    public required string GameId { get; init; }
    public required string Package { get; init; }
    public required string PaypalAccount { get; init; }
    public required string Email { get; init; }
    public required string ItemName { get; init; }
    /// <summary>The item's price in cents.</summary>
    public required int ItemValue { get; init; }
    /// <summary>The balance in cents that the device reported.</summary>
    public required long Amount { get; init; }
    public required string ConfigVersion { get; init; }
    /// <summary>The device's achievement map as JSON text.</summary>
    public required string Achievements { get; init; }
    public string? Reason { get; init; }
    public DateTimeOffset? DecidedAt { get; init; }
    /// <summary>Hex SHA-256 of the signed body the request came in; a replay of that body is answered, not stored.</summary>
    public string? BodyDigest { get; init; }

    /// <summary>
    /// Names of the members whose stored value could not be read (a row edited by hand); those members hold
    /// their type's default, and a reader shows them as unreadable instead.
    /// </summary>
    public IReadOnlySet<string> Unreadable { get; init; } = NoneUnreadable;

    private static readonly IReadOnlySet<string> NoneUnreadable = new HashSet<string>();
}
