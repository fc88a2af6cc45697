namespace CashOutServer.Reviews;

public enum DecisionOutcome
{
    Done,
    NotFound,
    /// <summary>Only pending requests can be approved or rejected; a decision is final.</summary>
    NotPending,
}
