using System.Globalization;
using Engine.SceneGraph;

namespace KiboNS;

/// <summary>
/// Gives the stored values their meaning (balance, counters, active days, review ids) and counts active
/// days against the cash-out server's clock, once per start.
/// </summary>
public sealed class KiboAchievementManager
{
    public const string ACTIVE_DAY = "active_day";
    public const string LAST_DATE = "last_date";
    public const string CASH_AMOUNT = "cash_amount";
    public const string SHOW_AD_NUMBER = "show_ad_number";
    public const string GET_CASH_NUMBER = "get_cash_number";
    public const string TODAY_SHOW_AD_NUMBER = "today_show_ad_number";
    public const string TODAY_GET_CASH_NUMBER = "today_get_cash_number";
    public const string REVIEW_ID = "review_ids";

    /// <summary>The stored id list keeps this many, the newest: it travels in every cash-out request.</summary>
    public const int MaxStoredReviewIds = 50;

    /// <summary>The longest review id that is booked.</summary>
    public const int MaxReviewIdLength = 64;

    private const string NoDate = "0000-00-00";

    private readonly Component mono;
    private bool worldTimeAsked;

    /// <summary>
    /// Starts the world-time request on mono (the SDK object), which counts today as an active day, when
    /// the server's address is known; otherwise <see cref="CountTodayWithServer"/> starts it later.
    /// </summary>
    public KiboAchievementManager(Component mono)
    {
        this.mono = mono;
        DropUnusableReviewIds();
        if (KiboSdk.TIME_UTL is not null) CountTodayWithServer();
    }

    /// <summary>Asks the server's clock for today's date, once per start; later calls do nothing.</summary>
    internal void CountTodayWithServer()
    {
        if (worldTimeAsked) return;
        var url = KiboSdk.TIME_UTL;
        if (url is null)
        {
            KiboBase.Log("cal timestamp error 0 no cash-out server address");
            return;
        }
        worldTimeAsked = true;
        KiboBase.HttpGET(mono, url, OnWorldTime, (code, error) => KiboBase.Log("cal timestamp error " + code + " " + error));
    }

    private void OnWorldTime(string? answer)
    {
        if (Json.Deserialize(answer) is not IDictionary<string, object?> obj
            || !obj.TryGetValue("timestamp", out var value) || value is not long ms
            || DateOf(ms, TimeZoneInfo.Local) is not { } date)
        {
            KiboBase.Log("cal timestamp error 200 unusable answer " + answer);
            return;
        }
        KiboBase.Log("call timestamp succes and get " + date);
        CountActiveDay(date);
    }

    /// <summary>The "yyyy-MM-dd" date in zone of a world time in milliseconds; null when out of range.</summary>
    internal static string? DateOf(long ms, TimeZoneInfo zone)
    {
        try
        {
            var utc = DateTime.SpecifyKind(KiboBase.FromTimestamp(ms / 1000), DateTimeKind.Utc);
            return TimeZoneInfo.ConvertTimeFromUtc(utc, zone).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>Day bookkeeping for the world date of this start: a new date adds one day and resets the daily counters.</summary>
    internal void CountActiveDay(string date)
    {
        if (GetAchievement(ACTIVE_DAY) == 0)
        {
            SetAchievement(ACTIVE_DAY, 1);
            KiboStore.SetString(LAST_DATE, date);
            Save();
            return;
        }
        if (date == KiboStore.GetString(LAST_DATE, NoDate)) return;
        AddAchievement(ACTIVE_DAY, 1);
        KiboStore.SetString(LAST_DATE, date);
        SetAchievement(TODAY_SHOW_AD_NUMBER, 0);
        SetAchievement(TODAY_GET_CASH_NUMBER, 0);
        Save();
    }

    public KiboAchievementManager AddCash(int cash) => AddAchievement(CASH_AMOUNT, cash);

    public KiboAchievementManager SubCash(int cash) => AddAchievement(CASH_AMOUNT, -cash);

    public int GetCash() => GetAchievement(CASH_AMOUNT);

    public KiboAchievementManager SetAchievement(string name, int value)
    {
        KiboStore.SetInt(name, value);
        return this;
    }

    public KiboAchievementManager AddAchievement(string name, int value)
    {
        KiboStore.AddInt(name, value);
        return this;
    }

    public int GetAchievement(string name) => KiboStore.GetInt(name);

    public OrderedDictionary<string, string> GetAllAchievement() => KiboStore.GetAll();

    /// <summary>
    /// Appends a comma and the id to "review_ids", keeping the newest <see cref="MaxStoredReviewIds"/>;
    /// an id that is not a valid review id is not kept.
    /// </summary>
    public KiboAchievementManager SaveReviewID(string? reviewID)
    {
        if (!IsValidReviewId(reviewID))
        {
            KiboBase.Log("review id not kept: not a valid id");
            return this;
        }
        KiboStore.SetString(REVIEW_ID, KeptReviewIds(KiboStore.GetString(REVIEW_ID, ""), reviewID));
        return this;
    }

    /// <summary>A non-empty run of at most 64 printable ASCII characters other than the list's comma.</summary>
    public static bool IsValidReviewId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxReviewIdLength) return false;
        foreach (var ch in id)
            if (ch is < ' ' or > '~' or ',') return false;
        return true;
    }

    // The valid ids of a stored list, with added after them, as ",a,b", the newest MaxStoredReviewIds.
    private static string KeptReviewIds(string stored, string? added)
    {
        var ids = stored.Split(',', StringSplitOptions.RemoveEmptyEntries).Where(IsValidReviewId).ToList();
        if (added is not null) ids.Add(added);
        return string.Concat(ids.Skip(Math.Max(0, ids.Count - MaxStoredReviewIds)).Select(id => "," + id));
    }

    // A list stored before ids were checked may hold empty or huge pieces that every request would carry.
    private static void DropUnusableReviewIds()
    {
        var stored = KiboStore.GetString(REVIEW_ID, "");
        if (stored.Length == 0) return;
        var kept = KeptReviewIds(stored, null);
        if (kept == stored) return;
        KiboBase.Log("stored review ids trimmed to " + kept);
        KiboStore.SetString(REVIEW_ID, kept);
        KiboStore.Save();
    }

    public void Save() => KiboStore.Save();
}
