namespace Engine.Assets;

/// <summary>Turns a file of some extensions into an asset object (audio clips register one of these).</summary>
public interface IAssetDecoder
{
    bool CanDecode(string extension);
    object Decode(string key, string path);
    void Free(object asset);
}
