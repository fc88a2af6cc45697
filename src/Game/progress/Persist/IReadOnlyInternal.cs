namespace Game.Plugins.Persist;

/// <summary>The read-only store's start and quit steps, used only by its provider.</summary>
public interface IReadOnlyInternal
{
    /// <summary>Loads the database; yields the error when it could not be read, otherwise null.</summary>
    Task<StoreError?> Start();

    /// <summary>Closes the database if one is open.</summary>
    void Quit();
}
