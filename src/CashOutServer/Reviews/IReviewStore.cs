namespace CashOutServer.Reviews;

/// <summary>Where review requests live. Kept small so that another database can take SQLite's place.</summary>
public interface IReviewStore
{
    /// <summary>Creates the schema when it is missing.</summary>
    Task InitializeAsync(CancellationToken cancellationToken = default);

    /// <summary>
    /// Stores a pending request, unless a request with the same <see cref="ReviewRecord.BodyDigest"/> was
    /// stored before (then that request's id comes back), the same device already has a pending request
    /// for the same item, or the item's value added to the device's pending requests exceeds the balance it
    /// reports (<see cref="ReviewRecord.Amount"/>). The checks and the insert are one atomic step.
    /// </summary>
    Task<PendingResult> AddPendingAsync(ReviewRecord review, CancellationToken cancellationToken = default);

    /// <summary>The id of the request stored with this body digest, if any, whatever its status.</summary>
    Task<string?> FindByDigestAsync(string bodyDigest, CancellationToken cancellationToken = default);

    Task<ReviewRecord?> GetAsync(string id, CancellationToken cancellationToken = default);

    /// <summary>Newest first.</summary>
    Task<IReadOnlyList<ReviewRecord>> ListAsync(ReviewStatus? status, int limit, CancellationToken cancellationToken = default);

    /// <summary>
    /// One device's requests in one game, newest first (by created time, then id), at most
    /// <paramref name="limit"/> of them, with only the fields the device may see. A device asks for this
    /// often, so it wants an index on (device_id, created_at, id). A row whose values cannot be read is left out.
    /// </summary>
    Task<IReadOnlyList<DeviceReview>> ListOfDeviceAsync(string gameId, string deviceId, int limit, CancellationToken cancellationToken = default);

    Task<long> CountAsync(ReviewStatus? status, CancellationToken cancellationToken = default);

    /// <summary>Approves or rejects a pending request. Only the stored status changes; no money moves.</summary>
    Task<DecisionOutcome> DecideAsync(string id, ReviewStatus decision, string? reason, DateTimeOffset at, CancellationToken cancellationToken = default);
}
