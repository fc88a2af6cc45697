namespace Engine.Rendering;

/// <summary>A typeface loaded by the backend.</summary>
public sealed class Font
{
    public string Key { get; }
    public int BackendId { get; }

    public Font(string key, int backendId)
    {
        Key = key;
        BackendId = backendId;
    }
}
