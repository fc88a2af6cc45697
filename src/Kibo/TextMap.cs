namespace KiboNS;

/// <summary>The server's texts for item conditions: text id → language name ("en", "zh") → text.</summary>
public sealed class TextMap
{
    public const string Missing = "$name needs $";

    public Dictionary<string, Dictionary<string, string?>> m = new(StringComparer.Ordinal);

    /// <summary>The text in the SDK's current language; "$name needs $" when the id or the language is missing.</summary>
    public string? GetText(string textId)
    {
        if (textId is not null && m.TryGetValue(textId, out var byLanguage) && byLanguage.TryGetValue(KiboLanguage.GetLanguage(), out var text))
            return text;
        return Missing;
    }
}
