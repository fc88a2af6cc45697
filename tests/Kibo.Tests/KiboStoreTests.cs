/*
 * Checks what KiboStore and KiboAchievementManager write to the host's preferences, and when it
 * reaches the disk. Names are stored with a KIBO_SDK_ prefix and listed in one registry string,
 * which GetAll follows to rebuild the map. The manager works on top of the store: it keeps cash,
 * review ids and daily counters there, and its setters chain up to a Save. The KiboHost has to be
 * made first, since its preferences hold the data. The world-time tests at the end create an SDK
 * object and let its timestamp request count the day.
 */
using Engine.Prefs;
using Kibo.Tests.Support;
using KiboNS;
using TestSupport;

namespace Kibo.Tests;

public class KiboStoreTests
{
    private static KiboAchievementManager Manager(KiboHost k) => new(k.Mono()); // no SDK object: no world-time request

    [Fact]
    public void AFreshStoreDumpsAnEmptyMapAndUnwrittenNamesReadAsZero()
    {
        using var k = new KiboHost();
        Assert.Empty(KiboStore.GetAll());
        Assert.Equal(0, Manager(k).GetAchievement("level_up"));
    }

    [Fact]
    public void TheRegistryListsEachKeyOnceWithItsTypeAndGetAllReadsItInOrder()
    {
        using var k = new KiboHost();
        KiboStore.SetInt("cash_amount", 5);
        // The key is already registered, so this changes the value to 5 + 7 = 12 and adds no
        // second entry.
        KiboStore.AddInt("cash_amount", 7);
        KiboStore.SetString("last_date", "2024-05-01");
        KiboStore.InnerSetFloat("KIBO_SDK_ratio", 0.5f);
        KiboStore.SetInt("level-up", 3); // a hyphen of its own does not hide the key
        // Each entry is the prefixed key, a hyphen, a type digit and a comma: 1 for int, 2 for
        // string, 3 for float. In "KIBO_SDK_level-up-1" only the last hyphen separates the type.
        Assert.Equal("KIBO_SDK_cash_amount-1,KIBO_SDK_last_date-2,KIBO_SDK_ratio-3,KIBO_SDK_level-up-1,",
            k.Host.Prefs.GetString(KiboStore.ALL_KEYS));
        var all = KiboStore.GetAll();
        Assert.Equal(["KIBO_SDK_cash_amount-1", "KIBO_SDK_last_date-2", "KIBO_SDK_ratio-3", "KIBO_SDK_level-up-1"], all.Keys);
        Assert.Equal(["12", "2024-05-01", "0.5", "3"], all.Values);
        Assert.Equal(12, k.Host.Prefs.GetInt("KIBO_SDK_cash_amount"));
    }

    [Fact]
    public void WritesReachTheDiskOnlyWhenTheStoreIsSaved()
    {
        using var k = new KiboHost();
        var m = Manager(k);
        m.AddCash(620).SubCash(500);
        // Each call opens a new PreferenceStore on the file, so it sees only what was flushed and
        // not the host's values in memory.
        var onDisk = () => new PreferenceStore(Path.Combine(k.DataDir, PreferenceStore.DefaultFileName)).GetInt("KIBO_SDK_cash_amount");
        Assert.Equal(0, onDisk());
        m.Save();
        // 620 added and 500 taken off leaves 120, written by the Save just before.
        Assert.Equal(120, onDisk());
        Assert.Equal(120, m.GetCash());
    }

    [Fact]
    public void ReviewIdsAreKeptInOrderEachAfterAComma()
    {
        using var k = new KiboHost();
        Manager(k).SaveReviewID("a").SaveReviewID("b");
        Assert.Equal(",a,b", KiboStore.GetString(KiboAchievementManager.REVIEW_ID, ""));
    }

    [Fact]
    public void TheStoredReviewIdsKeepTheNewestFifty()
    {
        using var k = new KiboHost();
        var m = Manager(k);
        for (var i = 0; i < 55; i++) m.SaveReviewID("r-" + i);
        // Ids r-0 to r-54 were saved; the five oldest fall off the front and r-5 to r-54 remain.
        Assert.Equal(string.Concat(Enumerable.Range(5, 50).Select(i => ",r-" + i)), KiboStore.GetString(KiboAchievementManager.REVIEW_ID, ""));
    }

    // A list stored before ids were checked may hold empty or oversized pieces that every request would carry.
    [Theory]
    [InlineData(",", "")]
    [InlineData(",,a,,b", ",a,b")]
    [InlineData(",a,<big>,b", ",a,b")]
    [InlineData(",a,b", ",a,b")]
    public void AStartDropsStoredReviewIdsThatAreNotValidAndFlushes(string stored, string kept)
    {
        using var k = new KiboHost();
        // The <big> marker becomes 4,194,304 characters here, which could not sensibly be written
        // in the attribute.
        KiboStore.SetString(KiboAchievementManager.REVIEW_ID, stored.Replace("<big>", new string('x', 4 * 1024 * 1024), StringComparison.Ordinal));
        // Puts the old list on disk first, so the last assertion can tell whether the cleaned one
        // was flushed over it.
        KiboStore.Save();
        // The constructor does the cleaning, so the object itself is not needed afterwards.
        Manager(k);
        Assert.Equal(kept, KiboStore.GetString(KiboAchievementManager.REVIEW_ID, ""));
        Assert.Equal(kept, new PreferenceStore(Path.Combine(k.DataDir, PreferenceStore.DefaultFileName)).GetString("KIBO_SDK_review_ids"));
    }

    [Fact]
    public void TheFirstWorldDateCountsOneActiveDayAndLeavesTheDailyCountersAlone()
    {
        using var k = new KiboHost();
        var m = Manager(k);
        // Set before any date is stored: with no earlier day to close, the first date must not
        // reset this counter.
        m.SetAchievement(KiboAchievementManager.TODAY_GET_CASH_NUMBER, 2);
        m.CountActiveDay("2024-05-01");
        Assert.Equal(1, m.GetAchievement(KiboAchievementManager.ACTIVE_DAY));
        Assert.Equal("2024-05-01", KiboStore.GetString(KiboAchievementManager.LAST_DATE, ""));
        Assert.Equal(2, m.GetAchievement(KiboAchievementManager.TODAY_GET_CASH_NUMBER));
        Assert.False(k.Host.Prefs.IsDirty); // the bookkeeping flushes
    }

    [Fact]
    public void TheSameDateChangesNothingAndALaterDateAddsExactlyOneDayAndResetsTheDailyCounters()
    {
        using var k = new KiboHost();
        var m = Manager(k);
        m.CountActiveDay("2024-05-01");
        m.SetAchievement(KiboAchievementManager.TODAY_GET_CASH_NUMBER, 4).SetAchievement(KiboAchievementManager.TODAY_SHOW_AD_NUMBER, 6);
        m.CountActiveDay("2024-05-01");
        Assert.Equal((1, 4, 6), Counters(m));
        m.CountActiveDay("2024-06-30"); // however many days passed
        Assert.Equal((2, 0, 0), Counters(m));
        Assert.Equal("2024-06-30", KiboStore.GetString(KiboAchievementManager.LAST_DATE, ""));
    }

    /// <summary>
    /// In order: active days, today's cash count, today's ad count.
    /// </summary>
    private static (int, int, int) Counters(KiboAchievementManager m) => (
        m.GetAchievement(KiboAchievementManager.ACTIVE_DAY),
        m.GetAchievement(KiboAchievementManager.TODAY_GET_CASH_NUMBER),
        m.GetAchievement(KiboAchievementManager.TODAY_SHOW_AD_NUMBER));

    /// <summary>
    /// 1714608000000 is midnight UTC on 2 May 2024. One hour west, or one millisecond earlier, it
    /// is still 1 May. 1714590000000 is 19:00 UTC on 1 May, which at +8 is 03:00 on 2 May.
    /// </summary>
    [Theory]
    [InlineData(1714608000000L, 0, "2024-05-02")]
    [InlineData(1714608000000L, -1, "2024-05-01")]
    [InlineData(1714607999999L, 0, "2024-05-01")]
    [InlineData(1714590000000L, 8, "2024-05-02")]
    public void TheWorldTimeIsDatedInTheDevicesZone(long ms, int offsetHours, string date)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("z", TimeSpan.FromHours(offsetHours), "z", "z");
        Assert.Equal(date, KiboAchievementManager.DateOf(ms, zone));
    }

    [Fact]
    public void TheSdkObjectCountsTheDayFromTheServersWorldTime()
    {
        // Read once and used for both the answer and the expected date, so a run across midnight
        // still compares the same moment.
        var ms = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        using var k = new KiboHost();
        var server = k.Serve(r => InMemoryHttpHandler.Answer.Ok(Answers.Timestamp(ms)));
        k.CreateSdk(server.BaseAddress);
        Assert.True(k.StepUntil(() => KiboStore.GetInt(KiboAchievementManager.ACTIVE_DAY) == 1));
        // Init is never called, so the object's own timestamp request is the only one.
        Assert.Equal("/timestamp", Assert.Single(server.Requests).Path);
        Assert.Equal(KiboAchievementManager.DateOf(ms, TimeZoneInfo.Local), KiboStore.GetString(KiboAchievementManager.LAST_DATE, ""));
        Assert.True(k.Log.Contains("call timestamp succes and get "));
    }

    /// <summary>
    /// Three ways to be unusable: the number in quotes, an array instead of an object, and a good
    /// body under a failed status.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"timestamp\":\"1714608000000\"}")]
    [InlineData(200, "[1714608000000]")]
    [InlineData(500, "{\"timestamp\":1714608000000}")]
    public void AnUnusableWorldTimeCountsNothing(int status, string body)
    {
        using var k = new KiboHost();
        var server = k.Serve(r => new InMemoryHttpHandler.Answer(status, body));
        k.CreateSdk(server.BaseAddress);
        k.Settle();
        Assert.Single(server.Requests);
        Assert.Equal(0, KiboStore.GetInt(KiboAchievementManager.ACTIVE_DAY));
        // The store has no entry at all, so the last date was not written either.
        Assert.Empty(KiboStore.GetAll());
        Assert.True(k.Log.Contains("cal timestamp error "));
    }
}
