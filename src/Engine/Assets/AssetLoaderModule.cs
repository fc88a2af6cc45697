using Engine.Core;
using Engine.Services;

namespace Engine.Assets;

/// <summary>The asset loader's service provider: binds <see cref="IAssetLoader"/> for the run.</summary>
public sealed class AssetLoaderModule(AssetLoader loader) : IServiceModule
{
    public string Name => "AssetLoader";
    public AssetLoader Loader { get; } = loader;

    public Task StartAsync(FrameworkCore core)
    {
        core.BindInstance<IAssetLoader>(Loader);
        core.BindInstance(Loader);
        return Task.CompletedTask;
    }

    public void Quit(FrameworkCore core) => Loader.Dispose();
}
