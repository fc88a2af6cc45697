using System.Globalization;

namespace Game.Plugins;

/// <summary>
/// Timestamps counted from 1970-01-01 00:00 with no time zone attached, day starts, and a short countdown text.
/// Local readings are subtracted as wall-clock times, so a local timestamp is local time counted as if it were UTC.
/// </summary>
public static class TimeHelper
{
    public const long SEC_DAY = 86400;
    public const long SEC_H = 3600;
    public const long SEC_M = 60;

    private static readonly DateTime _time = new(1970, 1, 1, 0, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Same as <see cref="GetLocalTimeStamp"/>.</summary>
    public static long GetTimeStamp(bool tenBits) => GetLocalTimeStamp(tenBits);

    public static long GetLocalTimeStamp(bool tenBits) => DateToTimeStamp(DateTime.Now, tenBits);

    /// <summary>Today's local date at 00:00; in seconds a multiple of 86400.</summary>
    public static long GetLocalDayZero(bool tenBits) => GetLocalDayZero(tenBits, DateTime.Now);

    /// <summary>The day start of the given local wall-clock time; the one computation behind every local day start.</summary>
    internal static long GetLocalDayZero(bool tenBits, DateTime localNow) => DateToTimeStamp(localNow.Date, tenBits);

    public static long GetLocalNextDayZero(bool tenBits) => GetLocalNextDayZero(tenBits, DateTime.Now);

    internal static long GetLocalNextDayZero(bool tenBits, DateTime localNow) => DateToTimeStamp(localNow.Date.AddDays(1), tenBits);

    /// <summary>True Unix time.</summary>
    public static long GetUtcTimeStamp(bool tenBits) => DateToTimeStamp(DateTime.UtcNow, tenBits);

    public static long GetUtcDayZero(bool tenBits) => GetUtcDayZero(tenBits, DateTime.UtcNow);

    internal static long GetUtcDayZero(bool tenBits, DateTime utcNow) => DateToTimeStamp(utcNow.Date, tenBits);

    public static long GetUtcNextDayZero(bool tenBits) => GetUtcNextDayZero(tenBits, DateTime.UtcNow);

    internal static long GetUtcNextDayZero(bool tenBits, DateTime utcNow) => DateToTimeStamp(utcNow.AddDays(1).Date, tenBits);

    /// <summary>dateTime − 1970-01-01 as it stands (no zone conversion), rounded to the nearest unit, halves to even.</summary>
    public static long DateToTimeStamp(DateTime dateTime, bool tenBits)
    {
        var span = dateTime - _time;
        return Convert.ToInt64(tenBits ? span.TotalSeconds : span.TotalMilliseconds);
    }

    /// <summary>The origin read as universal time and shown in the local zone; tenBits has no effect.</summary>
    public static DateTime GetStartTimeStamp(bool tenBits) => DateTime.SpecifyKind(_time, DateTimeKind.Utc).ToLocalTime();

    /// <summary>A countdown text such as "1d 1h 0m", "1h", "0m 59s"; it shows one second less than sec.</summary>
    public static string FormatSec(long sec)
    {
        var s = sec - 1;
        var inv = CultureInfo.InvariantCulture;
        if (s > SEC_DAY)
        {
            var d = s / SEC_DAY;
            var r = s % SEC_DAY;
            if (r < SEC_H && s % SEC_H < SEC_M) return string.Format(inv, "{0}d", d);
            return string.Format(inv, "{0}d {1}h {2}m", d, r / SEC_H, s % SEC_H / SEC_M);
        }
        if (s > SEC_H)
        {
            var h = s / SEC_H;
            var r = s % SEC_H;
            if (r < SEC_M) return string.Format(inv, "{0}h", h);
            return string.Format(inv, "{0}h {1}m {2}s", h, r / SEC_M, r % SEC_M);
        }
        return string.Format(inv, "{0}m {1}s", s / SEC_M, s % SEC_M);
    }
}
