namespace Game.Plugins.Persist;

/// <summary>Thrown by a store's provider when the store failed to start, so the framework reports it.</summary>
public sealed class StoreStartException(StoreError error) : Exception(error.ToString(), error.Cause)
{
    public StoreError Error { get; } = error;
}
