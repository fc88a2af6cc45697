namespace CashOutServer.Reviews;

/// <summary>The reads behind the review console. Each is one indexed query on the store.</summary>
public interface IReviewQueueStore
{
    /// <summary>
    /// Creates what the queue needs (indexes) when missing. Runs after <see cref="IReviewStore.InitializeAsync"/>.
    /// </summary>
    Task InitializeAsync(CancellationToken cancellationToken = default);

    /// <summary>
    /// Requests matching <paramref name="filter"/>: pending ones first (oldest first, the order they are worked
    /// through), then approved and rejected ones (newest first); <paramref name="offset"/> and
    /// <paramref name="limit"/> cut one page out of that order. The counts per status come with it.
    /// </summary>
    Task<QueuePage> PageAsync(QueueFilter filter, int offset, int limit, CancellationToken cancellationToken = default);

    /// <summary>The device's requests, newest first, at most <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<ReviewRecord>> ByDeviceAsync(string deviceId, int limit, CancellationToken cancellationToken = default);
}
