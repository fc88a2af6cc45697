namespace CashOutServer.Security;

/// <summary>Makes client-supplied text safe for one log line or one terminal line.</summary>
public static class LogText
{
    private const int MaxLength = 80;

    /// <summary>Replaces control characters (a forged line break would forge a log line) and shortens long text.</summary>
    public static string Safe(string text, int maxLength = MaxLength)
    {
        var cut = text.Length > maxLength;
        var span = cut ? text.AsSpan(0, maxLength) : text.AsSpan();
        if (!cut && !span.ContainsAnyInRange('\0', '\u001f') && !span.Contains('\u007f'))
            return text;
        var chars = span.ToArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
                chars[i] = '?';
        }
        return cut ? new string(chars) + "…" : new string(chars);
    }
}
