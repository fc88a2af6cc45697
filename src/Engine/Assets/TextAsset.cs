namespace Engine.Assets;

/// <summary>A text file under assets/.</summary>
public sealed class TextAsset(string key, string text)
{
    public string Key { get; } = key;
    public string Text { get; } = text;
}
