namespace Engine.Assets;

/// <summary>No template or file answers an asset key.</summary>
public sealed class AssetNotFoundException(string key, string? path = null)
    : Exception(path is null ? $"Asset not found: \"{key}\"" : $"Asset not found: \"{key}\" (looked for {path})")
{
    public string Key { get; } = key;
}
