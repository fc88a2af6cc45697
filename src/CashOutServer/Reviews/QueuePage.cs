namespace CashOutServer.Reviews;

/// <summary>One page of the queue and the number of requests that match its filter, by status.</summary>
/// <param name="Rows">Pending requests first, oldest first; then decided ones, newest first.</param>
/// <param name="Counts">Matching requests per status, ignoring the filter's own status.</param>
public sealed record QueuePage(IReadOnlyList<ReviewRecord> Rows, IReadOnlyDictionary<ReviewStatus, long> Counts)
{
    /// <summary>Requests that match the whole filter, status included.</summary>
    public long Total(ReviewStatus? status) => status is { } s ? Counts.GetValueOrDefault(s) : Counts.Values.Sum();
}
