namespace CashOutServer.Reviews;

/// <summary>Decisions together with their audit trail.</summary>
public interface IDecisionLog
{
    /// <summary>Creates the audit table when missing. Runs after <see cref="IReviewStore.InitializeAsync"/>.</summary>
    Task InitializeAsync(CancellationToken cancellationToken = default);

    /// <summary>
    /// Approves or rejects a pending request and records who did it, in one transaction: a decision is never
    /// stored without its entry, and a request someone else decided first is left as it is
    /// (<see cref="DecisionOutcome.NotPending"/>, nothing recorded).
    /// </summary>
    Task<DecisionOutcome> DecideAsync(string id, ReviewStatus decision, string? reason, string operatorName, DateTimeOffset at, CancellationToken cancellationToken = default);

    /// <summary>The entries of one request, oldest first.</summary>
    Task<IReadOnlyList<AuditEntry>> ForReviewAsync(string reviewId, CancellationToken cancellationToken = default);

    /// <summary>Entries newest first, skipping <paramref name="offset"/>.</summary>
    Task<IReadOnlyList<AuditEntry>> RecentAsync(int offset, int limit, CancellationToken cancellationToken = default);
}
