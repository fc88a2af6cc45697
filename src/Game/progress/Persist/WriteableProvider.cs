using Engine.Services;

namespace Game.Plugins.Persist;

/// <summary>
/// Plugs the writeable store into the framework core: binds <see cref="IWriteable"/> (and its internal side),
/// opens the database, and closes it when the core quits. A store that cannot be opened fails this provider's start.
/// </summary>
public sealed class WriteableProvider : IServiceModule
{
    /// <param name="dataPath">The folder of "Data.db"; by default the running host's persistent-data folder.</param>
    public WriteableProvider(string? dataPath = null)
    {
        Manager = new WriteableManager(dataPath);
    }

    public WriteableManager Manager { get; }

    public string Name => "Game.Plugins.WriteableManager";

    public async Task StartAsync(FrameworkCore core)
    {
        core.BindInstance<IWriteable>(Manager);
        core.BindInstance<IWriteableInternal>(Manager);
        // The manager is used directly: asking the core for it would freeze the bindings before the game binds its own.
        var error = await ((IWriteableInternal)Manager).Start();
        if (error is not null) throw new StoreStartException(error);
    }

    public void Quit(FrameworkCore core) => ((IWriteableInternal)Manager).Quit();
}
