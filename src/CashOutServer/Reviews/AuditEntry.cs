namespace CashOutServer.Reviews;

/// <summary>One recorded decision: who took it, when, on which request, what and why.</summary>
public sealed record AuditEntry(long Sequence, string ReviewId, DateTimeOffset At, string Operator, ReviewStatus Decision, string? Reason);
