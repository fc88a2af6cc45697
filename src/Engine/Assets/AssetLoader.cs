/*
 * Turns string keys into shared assets and counts the handles given out for each. Load answers
 * ".prefab" keys from registered templates and other keys from a table of loaded files, resolving
 * and decoding a file only when its key is not in the table. Each AssetHandle reports its release
 * back through ReleaseHandle, which lowers the count and frees the asset at zero. Templates must
 * be registered, and decoders added, before the loads that need them.
 */
using Engine.Backends;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Assets;

/// <summary>
/// The asset loader. Files are loaded once per key and shared; the last release frees them.
/// </summary>
public sealed class AssetLoader : IAssetLoader, IDisposable
{
    public const string KeyPrefix = "Assets/Asset/";

    private readonly IPlatformBackend _backend;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Count is the number of unreleased handles, at least 1 while the entry exists. Decoder is the
    /// one that made the asset and must free it, or null for built-in formats and raw bytes.
    /// </summary>
    private readonly Dictionary<string, (object Asset, int Count, IAssetDecoder? Decoder)> _loaded = new(StringComparer.Ordinal);
    private readonly List<IAssetDecoder> _decoders = [];

    public string Root { get; }

    public AssetLoader(IPlatformBackend backend, string root)
    {
        _backend = backend;
        Root = Path.GetFullPath(root);
    }

    public void AddDecoder(IAssetDecoder decoder) => _decoders.Add(decoder);

    public void RegisterTemplate(string key, Func<Transform?, GameObject> build) => _templates[key] = new Template(key, build);

    public bool HasTemplate(string key) => _templates.ContainsKey(key);

    /// <summary>Number of file assets currently held (templates excluded).</summary>
    public int LoadedCount => _loaded.Count;

    public int RefCount(string key) => _loaded.TryGetValue(key, out var e) ? e.Count : 0;

    public Task<AssetHandle> LoadAsync(string key)
    {
        // The load runs synchronously on the caller's thread; a failure is carried by the returned
        // task instead of being thrown here.
        try { return Task.FromResult(Load(key)); }
        catch (Exception e) { return Task.FromException<AssetHandle>(e); }
    }

    public AssetHandle Load(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.EndsWith(".prefab", StringComparison.Ordinal))
        {
            if (!_templates.TryGetValue(key, out var t)) throw new AssetNotFoundException(key);
            return new AssetHandle(this, key, t);
        }
        if (_loaded.TryGetValue(key, out var entry))
        {
            _loaded[key] = (entry.Asset, entry.Count + 1, entry.Decoder);
            return new AssetHandle(this, key, entry.Asset);
        }
        var path = ResolvePath(key);
        if (!File.Exists(path)) throw new AssetNotFoundException(key, path);
        var (asset, decoder) = Decode(key, path);
        // Stored only after decoding succeeds, so a failed load leaves no entry and the next call
        // tries again.
        _loaded[key] = (asset, 1, decoder);
        return new AssetHandle(this, key, asset);
    }

    public async Task<(AssetHandle Handle, GameObject Instance)> InstantiateAsync(string key, Transform? parent = null)
    {
        var h = await LoadAsync(key);
        return (h, h.Instantiate(parent));
    }

    /// <summary>The file a key names: the key without "Assets/Asset/", under the asset root. Keys cannot leave the root.</summary>
    public string ResolvePath(string key)
    {
        var rel = key.StartsWith(KeyPrefix, StringComparison.Ordinal) ? key[KeyPrefix.Length..] : key;
        var full = Path.GetFullPath(Path.Combine(Root, rel));
        // The trailing separator stops a sibling from matching: with root /data, the path
        // /data2/a.png starts with "/data" but not with "/data/".
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal)) throw new AssetNotFoundException(key);
        return full;
    }

    private (object Asset, IAssetDecoder? Decoder) Decode(string key, string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        switch (ext)
        {
            case ".png":
            case ".jpg":
            case ".jpeg":
                return (_backend.LoadTexture(key, path), null);
            case ".ttf":
            case ".otf":
                return (_backend.LoadFont(key, path), null);
            case ".txt":
            case ".json":
                return (new TextAsset(key, File.ReadAllText(path)), null);
        }
        // Reached only by extensions not handled above; the first added decoder that accepts one
        // wins, and with no taker the asset is a byte array.
        foreach (var d in _decoders)
            if (d.CanDecode(ext)) return (d.Decode(key, path), d);
        return (File.ReadAllBytes(path), null);
    }

    internal void ReleaseHandle(AssetHandle handle)
    {
        // Templates are not counted, so they stay registered after release.
        if (handle.Asset is Template) return;
        // After Dispose the table is empty, so a late release ends here.
        if (!_loaded.TryGetValue(handle.Key, out var entry)) return;
        if (entry.Count > 1)
        {
            _loaded[handle.Key] = (entry.Asset, entry.Count - 1, entry.Decoder);
            return;
        }
        _loaded.Remove(handle.Key);
        Free(entry.Asset, entry.Decoder);
    }

    private void Free(object asset, IAssetDecoder? decoder)
    {
        // A failure is logged, not passed on, so Dispose still reaches the remaining assets.
        try
        {
            if (asset is Texture t)
            {
                _backend.ReleaseTexture(t);
                t.IsReleased = true;
            }
            decoder?.Free(asset);
        }
        catch (Exception e)
        {
            Log.Exception(e, "freeing an asset");
        }
    }

    public void Dispose()
    {
        foreach (var (_, e) in _loaded) Free(e.Asset, e.Decoder);
        _loaded.Clear();
    }
}
