namespace CashOutServer.Reviews;

/// <summary>What became of a request handed to <see cref="IReviewStore.AddPendingAsync"/>.</summary>
public enum PendingOutcome
{
    Added,
    /// <summary>The same body was accepted before: its request's id is the answer, and nothing was stored.</summary>
    Replayed,
    /// <summary>The device already has a pending request for the item; nothing was stored.</summary>
    AlreadyPending,
    /// <summary>The item's value with the device's pending requests exceeds its reported balance; nothing was stored.</summary>
    OverBalance,
}
