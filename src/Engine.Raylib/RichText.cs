using Engine.Mathematics;

namespace Engine.Raylib;

/// <summary>The colour tag of texts: &lt;color=#rrggbb&gt; or &lt;color=#rrggbbaa&gt; … &lt;/color&gt;.</summary>
internal static class RichText
{
    private const string Open = "<color=#";
    private const string Close = "</color>";

    /// <summary>
    /// Length of the tag that starts at <paramref name="at"/>, or 0 when no well-formed tag starts there
    /// (the text is then drawn as it is). An opening tag gives its colour; a closing tag sets isClose.
    /// </summary>
    public static int Match(string text, int at, out bool isClose, out Rgba colour)
    {
        isClose = false;
        colour = default;
        if (text[at] != '<') return 0;
        var rest = text.AsSpan(at);
        if (rest.StartsWith(Close, StringComparison.OrdinalIgnoreCase))
        {
            isClose = true;
            return Close.Length;
        }
        if (!rest.StartsWith(Open, StringComparison.OrdinalIgnoreCase)) return 0;
        var hex = rest[Open.Length..];
        var end = hex.IndexOf('>');
        if (end is not (6 or 8)) return 0;
        uint v = 0;
        for (var i = 0; i < end; i++)
        {
            var d = HexDigit(hex[i]);
            if (d < 0) return 0;
            v = (v << 4) | (uint)d;
        }
        if (end == 6) v = (v << 8) | 0xFF;
        colour = Rgba.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return Open.Length + end + 1;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
