namespace CashOutServer.Reviews;

/// <summary>The review console's three stores, which each engine keeps together beside its review store.</summary>
public interface IConsoleStore : IReviewQueueStore, IDecisionLog, IOperatorStore
{
    /// <summary>Creates the console's tables and indexes when missing. Runs after <see cref="IReviewStore.InitializeAsync"/>.</summary>
    new Task InitializeAsync(CancellationToken cancellationToken = default);
}
