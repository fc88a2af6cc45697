using Engine.Services;

namespace Game.Plugins.Persist;

/// <summary>
/// Plugs the read-only store into the framework core: binds <see cref="IReadOnly"/> (and its internal side),
/// loads the database, and closes it when the core quits. The game does not register it.
/// </summary>
public sealed class ReadOnlyProvider : IServiceModule
{
    /// <param name="readOnlyPath">The folder of "Data.db"; by default the running host's read-only data folder.</param>
    public ReadOnlyProvider(string? readOnlyPath = null)
    {
        Manager = new ReadOnlyManager(readOnlyPath);
    }

    public ReadOnlyManager Manager { get; }

    public string Name => "Game.Plugins.ReadOnlyManager";

    public async Task StartAsync(FrameworkCore core)
    {
        core.BindInstance<IReadOnly>(Manager);
        core.BindInstance<IReadOnlyInternal>(Manager);
        var error = await ((IReadOnlyInternal)Manager).Start();
        if (error is not null) throw new StoreStartException(error);
    }

    public void Quit(FrameworkCore core) => ((IReadOnlyInternal)Manager).Quit();
}
