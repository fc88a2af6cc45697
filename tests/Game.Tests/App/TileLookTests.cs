/*
 * Pins how a tile grade p turns into a label, font size, background choice and colour through the
 * static converters in Utils. The label feeds the font size: ConvertNodeFontSize receives the text
 * that ConvertNodeString returned, while background and colour are worked out from the grade
 * itself. The theories then push the converters past playable grades, where they must still give
 * an answer and not throw.
 */
using Engine.Mathematics;
using Game.App;

namespace Game.Tests.App;

public class TileLookTests
{
    [Theory]
    [InlineData(3, "8", 10f, true, "#e5a87e")]
    [InlineData(10, "1024", 5f, false, "#fecd6e")]
    [InlineData(11, "2048", 5f, false, "#e58a8a")]
    public void AGradeShowsItsNumberSizeBackgroundAndColour(int p, string text, float size, bool firstBackground, string colour)
    {
        var shown = Utils.ConvertNodeString(p);
        Assert.Equal(text, shown);
        Assert.Equal(size, Utils.ConvertNodeFontSize(shown));
        Assert.Equal(firstBackground, Utils.ConvertNodeType(p));
        Assert.Equal(Rgba.FromHex(colour), Utils.ConvertNodeColor(p));
    }

    /// <summary>
    /// The label is two to the power p written out in full. Grade 63 gives 9223372036854775808, one
    /// more than long.MaxValue, so signed 64-bit arithmetic cannot produce these labels. The two
    /// int extremes expect the short form 2^p.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(1, "2")]
    [InlineData(62, "4611686018427387904")]
    [InlineData(63, "9223372036854775808")]
    [InlineData(64, "18446744073709551616")]
    [InlineData(100, "1267650600228229401496703205376")]
    [InlineData(-1, "0.5")]
    [InlineData(-3, "0.125")]
    [InlineData(int.MaxValue, "2^2147483647")]
    [InlineData(int.MinValue, "2^-2147483648")]
    public void GradesOutsideTheGameStillRenderAsTheirPowerOfTwo(int p, string text) =>
        Assert.Equal(text, Utils.ConvertNodeString(p));

    /// <summary>
    /// C# remainders keep the sign of the dividend. Grade 19 leaves 9, the last colour; -3 leaves
    /// -3 and also takes the last; -10 leaves 0 and takes the first; int.MinValue leaves -8.
    /// </summary>
    [Theory]
    [InlineData(0, "#fecd6e")]
    [InlineData(10, "#fecd6e")]
    [InlineData(19, "#f4727e")]
    [InlineData(-3, "#f4727e")]
    [InlineData(-10, "#fecd6e")]
    [InlineData(int.MinValue, "#f4727e")]
    public void ColoursRepeatEveryTenAndAnyNegativeRemainderTakesTheLastColour(int p, string colour)
    {
        Assert.Equal(Rgba.FromHex(colour), Utils.ConvertNodeColor(p));
        Assert.Equal(Rgba.FromHex(colour), Utils.ConvertLevelColor(p));
    }

    /// <summary>
    /// The rows match p / 10 being even. Division truncates towards zero, so -9 gives 0 and keeps
    /// the first style, while -10 gives -1 and switches.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(19, false)]
    [InlineData(20, true)]
    [InlineData(-9, true)]
    [InlineData(-10, false)]
    public void TheBackgroundStyleAlternatesEveryTenGrades(int p, bool firstBackground) =>
        Assert.Equal(firstBackground, Utils.ConvertNodeType(p));

    /// <summary>
    /// Text length picks the size. Six characters fall back to 6, just like null and empty text;
    /// for nodes that equals the three-character size, so the preview column tells them apart.
    /// </summary>
    [Theory]
    [InlineData(null, 6f, 6f)]
    [InlineData("", 6f, 6f)]
    [InlineData("8", 10f, 70f)]
    [InlineData("16", 8f, 55f)]
    [InlineData("128", 6f, 50f)]
    [InlineData("1024", 5f, 40f)]
    [InlineData("16384", 4f, 35f)]
    [InlineData("131072", 6f, 6f)]
    public void FontSizesShrinkWithTextLengthAndFallBackOutsideTheTable(string? text, float node, float preview)
    {
        Assert.Equal(node, Utils.ConvertNodeFontSize(text));
        Assert.Equal(preview, Utils.ConvertPreviewFontSize(text));
    }

    [Fact]
    public void EveryTableColourParses()
    {
        Assert.Equal(10, Utils.Colors.Count);
        // The colour is also passed as the assertion message, so a failure names the string that
        // did not parse.
        Assert.All(Utils.Colors, c => Assert.True(Rgba.TryParseHex(c, out _), c));
    }
}
