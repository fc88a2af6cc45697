namespace Engine.Rendering;

/// <summary>A picture loaded by the backend. Pictures map at 100 pixels per world unit.</summary>
public sealed class Texture
{
    public const float PixelsPerUnit = 100f;

    public int Width { get; }
    public int Height { get; }
    public string Key { get; }

    /// <summary>The backend's handle for the picture; 0 in the headless backend.</summary>
    public int BackendId { get; internal set; }
    public bool IsReleased { get; internal set; }

    public Texture(string key, int width, int height, int backendId)
    {
        Key = key;
        Width = width;
        Height = height;
        BackendId = backendId;
    }
}
