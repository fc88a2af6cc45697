using Engine.SceneGraph;

namespace Engine.Assets;

/// <summary>
/// Loads templates, pictures, fonts, clips and texts by key. A ".prefab" key names a template registered
/// in code; any other key names a file under assets/ with the "Assets/Asset/" prefix removed.
/// </summary>
public interface IAssetLoader
{
    Task<AssetHandle> LoadAsync(string key);
    AssetHandle Load(string key);

    /// <summary>Loads a template and instantiates it under parent; the handle is returned with the object.</summary>
    Task<(AssetHandle Handle, GameObject Instance)> InstantiateAsync(string key, Transform? parent = null);

    void RegisterTemplate(string key, Func<Transform?, GameObject> build);
    bool HasTemplate(string key);
}
