namespace Game.Plugins.Persist;

/// <summary>
/// An open batch of writes on a document store: every document written until it is disposed reaches the file
/// together, in one transaction, or not at all. The default value is no batch and disposing it does nothing.
/// </summary>
public readonly struct StoreBatch : IDisposable
{
    private readonly DocumentStore? _store;

    internal StoreBatch(DocumentStore store) => _store = store;

    /// <summary>Commits the batch and makes it durable, unless it sits inside an outer batch.</summary>
    public void Dispose() => _store?.EndBatch();
}
