namespace Engine.Web;

/// <summary>
/// The outcome of a web request: the HTTP status code (0 when no answer arrived), the answer text
/// (null when none) and the error text (null on success; set for HTTP error statuses too).
/// </summary>
public sealed record WebResult(long StatusCode, string? Text, string? Error)
{
    public bool IsError => Error is not null;
}
