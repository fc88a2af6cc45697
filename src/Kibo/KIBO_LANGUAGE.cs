namespace KiboNS;

/// <summary>The SDK's text languages; the member names are also the server text map's language keys.</summary>
public enum KIBO_LANGUAGE
{
    en = 0,
    zh = 1,
}
