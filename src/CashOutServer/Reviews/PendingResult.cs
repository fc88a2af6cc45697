namespace CashOutServer.Reviews;

/// <summary>The outcome of adding a request and the id to answer with (the new one, or the replayed one's).</summary>
public readonly record struct PendingResult(PendingOutcome Outcome, string? Id);
