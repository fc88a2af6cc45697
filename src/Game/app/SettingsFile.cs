using System.Text.Json;

namespace Game.App;

/// <summary>
/// The settings file as written: what it leaves out, or sets to null, keeps its default. Read token by token:
/// the serializer, even with a generated reader, costs a start about 25 ms of building its metadata and
/// compiling its generic code before the window can open.
/// </summary>
internal sealed class SettingsFile
{
    public string? CashOutBaseUrl { get; private set; }
    public string? KiboSecret { get; private set; }
    public bool? KiboDebug { get; private set; }
    public string? AdsConfigFile { get; private set; }
    public string? Language { get; private set; }
    public string? RewardScreens { get; private set; }
    public string? SdkCenter { get; private set; }

    /// <summary>
    /// Reads a settings file's UTF-8 text: one object whose member names match in any case; comments and
    /// trailing commas are allowed, unknown members skipped. Null for a file holding only null.
    /// </summary>
    /// <exception cref="JsonException">The text is no JSON, or a member has a value of the wrong kind.</exception>
    public static SettingsFile? Read(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!reader.Read()) throw new JsonException("the settings file is empty");
        SettingsFile? file = null;
        if (reader.TokenType != JsonTokenType.Null)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"the settings file holds a {reader.TokenType}, not an object");
            file = new SettingsFile();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                reader.Read();
                file.Set(name, ref reader);
            }
        }
        // The reader itself refuses anything but comments after the value.
        while (reader.Read()) { }
        return file;
    }

    private void Set(string name, ref Utf8JsonReader reader)
    {
        if (Is(name, nameof(CashOutBaseUrl))) CashOutBaseUrl = Text(name, ref reader);
        else if (Is(name, nameof(KiboSecret))) KiboSecret = Text(name, ref reader);
        else if (Is(name, nameof(KiboDebug))) KiboDebug = Switch(name, ref reader);
        else if (Is(name, nameof(AdsConfigFile))) AdsConfigFile = Text(name, ref reader);
        else if (Is(name, nameof(Language))) Language = Text(name, ref reader);
        else if (Is(name, nameof(RewardScreens))) RewardScreens = Text(name, ref reader);
        else if (Is(name, nameof(SdkCenter))) SdkCenter = Text(name, ref reader);
        else reader.Skip();
    }

    private static bool Is(string name, string member) => string.Equals(name, member, StringComparison.OrdinalIgnoreCase);

    private static string? Text(string name, ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Null => null,
        JsonTokenType.String => reader.GetString(),
        _ => throw new JsonException($"the setting {name} wants a text, not a {reader.TokenType}"),
    };

    private static bool? Switch(string name, ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Null => null,
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw new JsonException($"the setting {name} wants true or false, not a {reader.TokenType}"),
    };

    public GameSettings Over(GameSettings s) => s with
    {
        CashOutBaseUrl = CashOutBaseUrl ?? s.CashOutBaseUrl,
        KiboSecret = KiboSecret ?? s.KiboSecret,
        KiboDebug = KiboDebug ?? s.KiboDebug,
        AdsConfigFile = AdsConfigFile ?? s.AdsConfigFile,
        Language = Language ?? s.Language,
        RewardScreens = RewardScreens ?? s.RewardScreens,
        SdkCenter = SdkCenter ?? s.SdkCenter,
    };
}
