using System.Text;

namespace Engine.Raylib;

/// <summary>The characters every font atlas holds: ASCII, Latin-1 and the symbols the game's texts use.</summary>
internal static class Codepoints
{
    /// <summary>Symbols beyond Latin-1: currencies, arrows, marks, dashes, quotes and circled numbers.</summary>
    public const string Symbols = "€•…—–←→✓✔✗①②③④⑤⑥⑦⑧⑨⑩₹₩₽₱₺₫™‘’“”≤≥−";

    /// <summary>Drawn in place of a character that no face has.</summary>
    public const int Replacement = '?';

    public static readonly int[] Requested = Build();

    /// <summary>
    /// The characters beyond <see cref="Requested"/> that a fallback face lists in a UTF-8 .txt file of its own
    /// name beside it: a face subset for some texts (the CJK one) names what it is there for.
    /// </summary>
    public static int[] ListedBy(string fallbackPath)
    {
        var listed = Path.ChangeExtension(fallbackPath, ".txt");
        if (!File.Exists(listed)) return [];
        var seen = new HashSet<int>(Requested);
        var list = new List<int>();
        foreach (var r in File.ReadAllText(listed, Encoding.UTF8).EnumerateRunes())
            if (!Rune.IsWhiteSpace(r) && !Rune.IsControl(r) && seen.Add(r.Value)) list.Add(r.Value);
        return [.. list];
    }

    private static int[] Build()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        // Latin-1 without the no-break and soft hyphens, which have no visible glyph to check.
        for (var c = 0xA1; c <= 0xFF; c++)
            if (c != 0xAD) list.Add(c);
        foreach (var r in Symbols.EnumerateRunes())
            if (!list.Contains(r.Value)) list.Add(r.Value);
        return [.. list];
    }
}
