using System.Globalization;
using System.Text;

namespace CashOutServer.Security;

/// <summary>Makes client-supplied text safe for one log line or one terminal line.</summary>
public static class LogText
{
    private const int MaxLength = 80;

    /// <summary>
    /// Replaces with "?" what a terminal or log viewer would act on instead of showing: control characters
    /// (C0, DEL, C1: escape sequences, forged line breaks), format characters (bidi overrides and isolates such
    /// as U+202E and U+2066, zero-width characters), line and paragraph separators, and lone surrogates.
    /// Text longer than <paramref name="maxLength"/> is shortened.
    /// </summary>
    public static string Safe(string text, int maxLength = MaxLength)
    {
        var cut = text.Length > maxLength;
        var length = cut ? maxLength : text.Length;
        // Never split a surrogate pair at the cut.
        if (cut && length > 0 && char.IsHighSurrogate(text[length - 1]))
            length--;
        var span = text.AsSpan(0, length);
        var first = FirstActive(span);
        if (first < 0)
            return cut ? string.Concat(span, "…") : text;

        var builder = new StringBuilder(length + 16);
        builder.Append(span[..first]);
        for (var i = first; i < span.Length; i++)
        {
            var c = span[i];
            if (char.IsHighSurrogate(c) && i + 1 < span.Length && char.IsLowSurrogate(span[i + 1]))
            {
                builder.Append(c).Append(span[++i]);
                continue;
            }
            builder.Append(IsActive(c) ? '?' : c);
        }
        if (cut)
            builder.Append('…');
        return builder.ToString();
    }

    private static int FirstActive(ReadOnlySpan<char> span)
    {
        for (var i = 0; i < span.Length; i++)
        {
            var c = span[i];
            if (char.IsHighSurrogate(c) && i + 1 < span.Length && char.IsLowSurrogate(span[i + 1]))
            {
                i++;
                continue;
            }
            if (IsActive(c))
                return i;
        }
        return -1;
    }

    private static bool IsActive(char c) =>
        c < ' ' || (c >= '\u007f' && (c <= '\u009f' || char.IsSurrogate(c) || char.GetUnicodeCategory(c)
            is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator));
}
