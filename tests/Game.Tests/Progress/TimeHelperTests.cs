/*
 * Pins down TimeHelper's countdown text, day boundaries and timestamps. The boolean argument of
 * the timestamp methods selects seconds when true and milliseconds when false. Local times are
 * counted by their clock reading without a zone offset, which is what makes the day arithmetic
 * regular.
 */
using System.Globalization;
using Game.Plugins;

namespace Game.Tests.Progress;

public sealed class TimeHelperTests
{
    /// <summary>
    /// One second is taken off before the unit is chosen, and a larger unit starts only past its
    /// full length. So 3601 leaves 3600 and still reads "60m 0s", while 3602 leaves 3601 and reads
    /// "1h", dropping the odd second. Zero and negative input is formatted too, with the sign on
    /// the number.
    /// </summary>
    [Theory]
    [InlineData(61, "1m 0s")]
    [InlineData(60, "0m 59s")]
    [InlineData(1, "0m 0s")]
    [InlineData(0, "0m -1s")]
    [InlineData(3601, "60m 0s")]
    [InlineData(3602, "1h")]
    [InlineData(3661, "1h 1m 0s")]
    [InlineData(86401, "24h")]
    [InlineData(86402, "1d")]
    [InlineData(90001, "1d 1h 0m")]
    [InlineData(90061, "1d 1h 1m")]
    [InlineData(-59, "-1m 0s")]
    public void FormatSecShowsOneSecondLessThanItsArgument(long sec, string text)
    {
        Assert.Equal(text, TimeHelper.FormatSec(sec));
    }

    [Theory]
    [InlineData(2024, 3, 10)] // spring forward in America
    [InlineData(2024, 3, 31)] // spring forward in Europe
    [InlineData(2024, 10, 27)]
    [InlineData(2024, 11, 3)]
    [InlineData(2024, 2, 29)]
    [InlineData(2023, 12, 31)]
    public void ALocalDayIsAlwaysExactlyOneDayLong(int year, int month, int day)
    {
        var noon = new DateTime(year, month, day, 12, 0, 0, DateTimeKind.Local);

        var start = TimeHelper.GetLocalDayZero(true, noon);

        // Midnight on the clock is a whole multiple of a day only because no zone offset enters
        // the count.
        Assert.Equal(0, start % TimeHelper.SEC_DAY);
        // Holds even on dates when clocks change and the real day lasts 23 or 25 hours.
        Assert.Equal(86400, TimeHelper.GetLocalNextDayZero(true, noon) - start);
        Assert.Equal(86_400_000, TimeHelper.GetLocalNextDayZero(false, noon) - TimeHelper.GetLocalDayZero(false, noon));
    }

    [Fact]
    public void ATimestampCountsTheClockReadingAsItStandsWhateverItsZone()
    {
        var local = new DateTime(2024, 1, 1, 8, 0, 0, DateTimeKind.Local);
        var utc = new DateTime(2024, 1, 1, 8, 0, 0, DateTimeKind.Utc);

        // Midnight of 1 January 2024 is 1,704,067,200 as Unix time, and eight hours add 28,800.
        Assert.Equal(1_704_096_000, TimeHelper.DateToTimeStamp(local, true));
        Assert.Equal(TimeHelper.DateToTimeStamp(utc, false), TimeHelper.DateToTimeStamp(local, false));
    }

    /// <summary>
    /// A second has 10,000,000 ticks, so 15,000,000 is 1.5 and goes to 2, while 25,000,000 is 2.5
    /// and also goes to 2. One tick more is past the half and gives 3. In milliseconds, 5,000 ticks
    /// are the half.
    /// </summary>
    [Theory]
    [InlineData(5_000_000, true, 0)]
    [InlineData(15_000_000, true, 2)]
    [InlineData(25_000_000, true, 2)]
    [InlineData(25_000_001, true, 3)]
    [InlineData(5_000, false, 0)]
    [InlineData(15_000, false, 2)]
    public void HalfUnitsRoundToTheEvenNeighbour(long ticks, bool tenBits, long stamp)
    {
        Assert.Equal(stamp, TimeHelper.DateToTimeStamp(new DateTime(1970, 1, 1).AddTicks(ticks), tenBits));
    }

    [Fact]
    public void UtcTimestampsAreUnixTime()
    {
        var unix = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The clock is read twice and the stamp is rounded, so the two values may differ slightly.
        Assert.InRange(TimeHelper.GetUtcTimeStamp(true), unix - 2, unix + 2);
        Assert.Equal(13, TimeHelper.GetUtcTimeStamp(false).ToString(CultureInfo.InvariantCulture).Length);
        // Late on the leap day, the next midnight is 1 March, exactly 86,400 seconds after the
        // day's start checked below.
        Assert.Equal(1_709_251_200, TimeHelper.GetUtcNextDayZero(true, new DateTime(2024, 2, 29, 23, 30, 0, DateTimeKind.Utc)));
        Assert.Equal(1_709_164_800, TimeHelper.GetUtcDayZero(true, new DateTime(2024, 2, 29, 23, 30, 0, DateTimeKind.Utc)));
    }
}
