namespace Game.Plugins.Persist;

/// <summary>The writeable store's start and quit steps, used only by its provider.</summary>
public interface IWriteableInternal
{
    /// <summary>Opens the database; yields the error when it could not be opened, otherwise null.</summary>
    Task<StoreError?> Start();

    /// <summary>Closes the database if one is open.</summary>
    void Quit();
}
