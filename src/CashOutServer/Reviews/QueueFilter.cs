namespace CashOutServer.Reviews;

/// <summary>What the console's queue is narrowed to; a null member does not filter.</summary>
public sealed record QueueFilter
{
    public ReviewStatus? Status { get; init; }

    /// <summary>The item's name, exactly ("g0").</summary>
    public string? Item { get; init; }

    /// <summary>Requests created at or after this instant.</summary>
    public DateTimeOffset? From { get; init; }

    /// <summary>Requests created before this instant.</summary>
    public DateTimeOffset? Before { get; init; }
}
