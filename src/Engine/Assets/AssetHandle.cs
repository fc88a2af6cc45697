using Engine.SceneGraph;

namespace Engine.Assets;

/// <summary>A loaded asset. Release it when done; the asset is freed when its last handle is released.</summary>
public sealed class AssetHandle
{
    private readonly AssetLoader _owner;

    internal AssetHandle(AssetLoader owner, string key, object asset)
    {
        _owner = owner;
        Key = key;
        Asset = asset;
    }

    public string Key { get; }
    public object Asset { get; }
    public bool IsReleased { get; private set; }

    public T As<T>() where T : class =>
        Asset as T ?? throw new InvalidCastException($"Asset \"{Key}\" is a {Asset.GetType().Name}, not a {typeof(T).Name}.");

    /// <summary>Instantiates a template asset under parent.</summary>
    public GameObject Instantiate(Transform? parent = null) => As<Template>().Instantiate(parent);

    /// <summary>Releases this handle; a second release does nothing.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        _owner.ReleaseHandle(this);
    }
}
