/*
 * Checks Utils.GetLocalDayZero, which gives the start of a day as a Unix-style count: seconds when
 * tenBits is true, milliseconds when it is false.
 */
using Game.App;

namespace Game.Tests.App;

public class DayStartTests
{
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(13, 45, 10, 500)]
    [InlineData(23, 59, 59, 999)]
    public void TheDayStartIsTheLocalDateCountedFrom1970WithoutAZoneShift(int hour, int minute, int second, int ms)
    {
        // Local readings are taken as they stand: 2024-05-01 is day 19844 in any zone.
        var now = new DateTime(2024, 5, 1, hour, minute, second, ms, DateTimeKind.Local);
        // 19844 days of 86400 seconds make 1714521600, whatever the time of day.
        Assert.Equal(1714521600L, Utils.GetLocalDayZero(now, tenBits: true));
        Assert.Equal(1714521600000L, Utils.GetLocalDayZero(now, tenBits: false));
    }

    [Fact]
    public void TodaysStartIsAWholeNumberOfDays() =>
        Assert.Equal(0, Utils.GetLocalDayZero(true) % 86400);
}
