using System.Collections.ObjectModel;
using System.Globalization;
using System.Numerics;
using Engine.Mathematics;

namespace Game.App;

/// <summary>Turns grades, levels and scores into the texts, colours and font sizes the game shows.</summary>
public static class Utils
{
    private const float OtherFontSize = 6f;
    // Grades whose 2^p fits a ulong come from a table, so showing a tile allocates nothing.
    private const int CachedGrades = 64;
    // Beyond this 2^p has hundreds of digits; a power form stays readable.
    private const int MaxExactGrade = 1023;

    private static readonly string[] _g = BuildSuffixes();
    private static readonly string[] _colors =
    [
        "#fecd6e", "#e58a8a", "#92cc77", "#e5a87e", "#76cdc7",
        "#78aeca", "#5a8fcf", "#e587b8", "#d787e5", "#f4727e",
    ];
    private static readonly Rgba[] _colorValues = Array.ConvertAll(_colors, Rgba.FromHex);
    private static readonly float[] _nodeFontSizes = [10f, 8f, 6f, 5f, 4f];
    private static readonly float[] _previewFontSizes = [70f, 55f, 50f, 40f, 35f];
    private static readonly string[] _nodeStrings = BuildNodeStrings();

    /// <summary>Unit suffixes: entry k stands for 1000^(k+1).</summary>
    public static readonly ReadOnlyCollection<string> G = Array.AsReadOnly(_g);

    /// <summary>The ten grade and level colours as HTML hex strings.</summary>
    public static readonly ReadOnlyCollection<string> Colors = Array.AsReadOnly(_colors);

    /// <summary>2^p in decimal without separators.</summary>
    public static string ConvertNodeString(int p)
    {
        if (p >= 0 && p < CachedGrades) return _nodeStrings[p];
        if (p >= CachedGrades && p <= MaxExactGrade)
            return BigInteger.Pow(2, p).ToString(CultureInfo.InvariantCulture);
        if (p < 0 && p >= -MaxExactGrade)
        {
            // 2^-k = 5^k / 10^k, so the fraction's digits are those of 5^k padded to k places.
            var digits = BigInteger.Pow(5, -p).ToString(CultureInfo.InvariantCulture);
            return "0." + digits.PadLeft(-p, '0');
        }
        return "2^" + p.ToString(CultureInfo.InvariantCulture);
    }

    public static Rgba ConvertNodeColor(int p) => _colorValues[ColorIndex(p)];

    /// <summary>True for the first tile background (grades 0–9, 20–29, …), false for the second.</summary>
    public static bool ConvertNodeType(int p) => p / 10 % 2 == 0;

    public static float ConvertNodeFontSize(string? text) => SizeFor(_nodeFontSizes, text);

    /// <summary>Font size of the merge preview and the level ball.</summary>
    public static float ConvertPreviewFontSize(string? text) => SizeFor(_previewFontSizes, text);

    public static Rgba ConvertLevelColor(int level) => _colorValues[ColorIndex(level)];

    /// <summary>
    /// Score text: the whole number in groups of three, shown as the leading group, two cut-off digits
    /// and a unit ("1.23K"). Scores too large for the unit table use a power of ten ("1.23e261").
    /// </summary>
    public static string ConvertScoreString(double p)
    {
        if (double.IsNaN(p)) return "0";
        if (double.IsInfinity(p)) return p > 0 ? "Infinity" : "-Infinity";

        double whole = Math.Round(p, MidpointRounding.AwayFromZero);
        bool negative = whole < 0;
        double magnitude = Math.Abs(whole);
        if (magnitude < 1e19)
        {
            Span<char> digits = stackalloc char[20];
            ((ulong)magnitude).TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
            return ComposeScore(negative, digits[..written]);
        }
        // Above 2^64 the double's exact integer value supplies the digits.
        return ComposeScore(negative, new BigInteger(magnitude).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Start of the current local day counted from 1970-01-01: seconds when tenBits, else milliseconds.</summary>
    public static long GetLocalDayZero(bool tenBits) => Game.Plugins.TimeHelper.GetLocalDayZero(tenBits);

    /// <summary>Start of the local day of <paramref name="now"/>, for callers that hold the time.</summary>
    internal static long GetLocalDayZero(DateTime now, bool tenBits) => Game.Plugins.TimeHelper.GetLocalDayZero(tenBits, now);

    private static int ColorIndex(int p)
    {
        int i = p % 10;
        return i < 0 ? 9 : i;
    }

    private static float SizeFor(float[] sizes, string? text)
    {
        int length = text?.Length ?? 0;
        return length >= 1 && length <= sizes.Length ? sizes[length - 1] : OtherFontSize;
    }

    private static string ComposeScore(bool negative, ReadOnlySpan<char> digits)
    {
        int count = digits.Length;
        if (count <= 3) return negative ? "-" + digits.ToString() : digits.ToString();

        int groups = (count + 2) / 3;
        int lead = count - 3 * (groups - 1);
        Span<char> buffer = stackalloc char[32];
        int n = 0;
        if (negative) buffer[n++] = '-';
        if (groups - 2 < _g.Length)
        {
            digits[..lead].CopyTo(buffer[n..]);
            n += lead;
            buffer[n++] = '.';
            // The digits after the point are cut off, never rounded.
            digits.Slice(lead, 2).CopyTo(buffer[n..]);
            n += 2;
            _g[groups - 2].AsSpan().CopyTo(buffer[n..]);
            n += _g[groups - 2].Length;
        }
        else
        {
            buffer[n++] = digits[0];
            buffer[n++] = '.';
            digits.Slice(1, 2).CopyTo(buffer[n..]);
            n += 2;
            buffer[n++] = 'e';
            (count - 1).TryFormat(buffer[n..], out int written, default, CultureInfo.InvariantCulture);
            n += written;
        }
        return new string(buffer[..n]);
    }

    private static string[] BuildSuffixes()
    {
        var g = new List<string>(86) { "K", "M", "G", "T", "E", "Z", "Y", "B" };
        for (char c = 'a'; c <= 'z'; c++) g.Add(c.ToString());
        for (char c = 'a'; c <= 'z'; c++) g.Add("a" + c);
        for (char c = 'a'; c <= 'z'; c++) g.Add("b" + c);
        return [.. g];
    }

    private static string[] BuildNodeStrings()
    {
        var s = new string[CachedGrades];
        for (int p = 0; p < CachedGrades; p++) s[p] = (1UL << p).ToString(CultureInfo.InvariantCulture);
        return s;
    }
}
