/*
 * Checks Utils.ConvertScoreString, which shortens a score to at most three whole digits, two
 * decimals and a unit from the table Utils.G. Scores too large for the table get a power of ten
 * instead. The cases cover rounding, sign, very large values, non-numbers and the user's culture.
 */
using System.Globalization;
using Game.App;

namespace Game.Tests.App;

public class ScoreTextTests
{
    /// <summary>
    /// The score is first rounded to a whole number, so 999.5 becomes 1000 and shows as 1.00K. The
    /// decimals are then cut, not rounded: 12345 is 12.345K and shows as 12.34K. A score that
    /// rounds to zero loses its minus sign.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.00K")]
    [InlineData(1234, "1.23K")]
    [InlineData(12345, "12.34K")]
    [InlineData(123456, "123.45K")]
    [InlineData(1239999, "1.23M")]
    [InlineData(1000000, "1.00M")]
    [InlineData(999999999, "999.99M")]
    [InlineData(999.4, "999")]
    [InlineData(999.5, "1.00K")]
    [InlineData(-1234, "-1.23K")]
    [InlineData(-0.4, "0")]
    public void ScoresAreGroupedInThousandsWithTwoCutOffDigits(double score, string text) =>
        Assert.Equal(text, Utils.ConvertScoreString(score));

    [Theory]
    // Either side of 2^64, where the digits stop fitting a 64-bit integer.
    [InlineData(9e18, "9.00Z")]
    [InlineData(18446744073709551616d, "18.44Z")]
    [InlineData(1267650600228229401496703205376d, "1.26b")] // 2^100
    public void LargeScoresUseTheUnitOfTheirThousandsGroup(double score, string text) =>
        Assert.Equal(text, Utils.ConvertScoreString(score));

    /// <summary>
    /// The last unit, bz, stands for 10^258 and serves up to 999.99 of it. 2^867 is about 984.02 of
    /// them; 2^868 is about 1.968 times 10^261, so it switches to the exponent form, cut to 1.96.
    /// </summary>
    [Fact]
    public void TheLastUnitCoversScoresBelowTenToThe261AndLargerScoresUseAPowerOfTen()
    {
        Assert.Equal("492.01bz", Utils.ConvertScoreString(Math.Pow(2, 866)));
        Assert.Equal("984.02bz", Utils.ConvertScoreString(Math.Pow(2, 867)));
        Assert.Equal("1.96e261", Utils.ConvertScoreString(Math.Pow(2, 868)));
        Assert.Equal("7.87e261", Utils.ConvertScoreString(Math.Pow(2, 870)));
        Assert.Equal("1.00e300", Utils.ConvertScoreString(1e300));
        Assert.Equal("1.79e308", Utils.ConvertScoreString(double.MaxValue));
        Assert.Equal("-1.79e308", Utils.ConvertScoreString(double.MinValue));
    }

    [Theory]
    [InlineData(double.NaN, "0")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    [InlineData(double.NegativeInfinity, "-Infinity")]
    public void ScoresThatAreNotNumbersStillGiveText(double score, string text) =>
        Assert.Equal(text, Utils.ConvertScoreString(score));

    [Fact]
    public void TheScoreTextDoesNotFollowTheUsersNumberFormat()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German groups with "." and uses "," as the decimal point.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("1.23M", Utils.ConvertScoreString(1234567));
            Assert.Equal("1.00e300", Utils.ConvertScoreString(1e300));
        }
        finally
        {
            // Restored even when an assertion fails, so later tests on this thread do not inherit
            // the German culture.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void TheUnitTableRunsFromThousandsToTenToThe258()
    {
        // Unit i stands for 10^(3(i+1)), so index 85 is 10^258. Single letters end at 33, and the
        // pairs run from aa at 34 to bz at 85.
        Assert.Equal(86, Utils.G.Count);
        Assert.Equal(["K", "M", "G", "T", "E", "Z", "Y", "B", "a"], Utils.G.Take(9));
        Assert.Equal("z", Utils.G[33]);
        Assert.Equal("aa", Utils.G[34]);
        Assert.Equal("ba", Utils.G[60]);
        Assert.Equal("bz", Utils.G[85]);
    }
}
