using System.Text;
using System.Text.Encodings.Web;
using CashOutServer.Security;

namespace CashOutServer.ReviewConsole;

/// <summary>Escaping for the console's pages. Every value that reaches a page goes through here.</summary>
public static class Html
{
    /// <summary>
    /// Text for an element or a quoted attribute: characters that act instead of showing (controls, bidi
    /// overrides, lone surrogates) become "?", then the markup characters are encoded.
    /// </summary>
    public static string Text(string? text) =>
        string.IsNullOrEmpty(text) ? "" : HtmlEncoder.Default.Encode(LogText.Safe(text, int.MaxValue));

    /// <summary>A query-string value: every byte but the unreserved ones percent-encoded, so it is safe in an attribute too.</summary>
    public static string Query(string text)
    {
        var builder = new StringBuilder(text.Length * 3);
        // A lone surrogate has no UTF-8 form; it becomes U+FFFD here rather than an exception.
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b is (>= (byte)'a' and <= (byte)'z') or (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'0' and <= (byte)'9') or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~')
                builder.Append((char)b);
            else
                builder.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return builder.ToString();
    }

    public static StringBuilder AppendText(this StringBuilder builder, string? text) => builder.Append(Text(text));
}
