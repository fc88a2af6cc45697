namespace CashOutServer.Reviews;

/// <summary>The console's operator accounts.</summary>
public interface IOperatorStore
{
    /// <summary>Creates the accounts table when missing.</summary>
    Task InitializeAsync(CancellationToken cancellationToken = default);

    /// <summary>Adds an account; false when the name is taken (the existing account is kept).</summary>
    Task<bool> AddAsync(OperatorAccount account, CancellationToken cancellationToken = default);

    Task<OperatorAccount?> GetAsync(string name, CancellationToken cancellationToken = default);

    /// <summary>Every account, by name.</summary>
    Task<IReadOnlyList<OperatorAccount>> ListAsync(CancellationToken cancellationToken = default);

    /// <summary>Replaces an account's hash (a rehash after a log-in); false when the account is gone.</summary>
    Task<bool> UpdateHashAsync(string name, string passwordHash, CancellationToken cancellationToken = default);

    /// <summary>False when there was no such account.</summary>
    Task<bool> RemoveAsync(string name, CancellationToken cancellationToken = default);
}
