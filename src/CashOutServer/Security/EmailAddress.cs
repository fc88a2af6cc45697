using System.Text.RegularExpressions;

namespace CashOutServer.Security;

/// <summary>The e-mail form the SDK checks on the device, checked again here; and masking for logs.</summary>
public static partial class EmailAddress
{
    private const int MaxLength = 320;

    /// <summary>
    /// The SDK's pattern, anchored with \z instead of $ so that a trailing line break (which $ lets
    /// through) cannot end up in a stored address.
    /// </summary>
    [GeneratedRegex(
        @"^([a-zA-Z0-9_\-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([a-zA-Z0-9\-]+\.)+))([a-zA-Z]{2,4}|[0-9]{1,3})(\]?)\z",
        RegexOptions.CultureInvariant,
        matchTimeoutMilliseconds: 250)]
    private static partial Regex Pattern();

    public static bool IsValid(string text)
    {
        if (text.Length is 0 or > MaxLength)
            return false;
        try
        {
            return Pattern().IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>"player@example.com" → "p***@example.com"; anything without an at sign → "***".</summary>
    public static string Mask(string text)
    {
        var at = text.LastIndexOf('@');
        if (at <= 0)
            return "***";
        return string.Concat(LogText.Safe(text[..1]), "***", LogText.Safe(text[at..]));
    }
}
