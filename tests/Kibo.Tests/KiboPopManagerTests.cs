/*
 * Checks how KiboPopManager decides whether an event may show an offer and what it is worth.
 * CanShow applies the daily limit and draws a value from the cash tier for the balance before it
 * looks up the event's own interval or rate rule. The balance and today's count come from
 * KiboStore, so tests set them before asking. Config places rule texts into the sample answer and
 * parses it. Interval rules count calls inside the manager, so a sequence must be run on one
 * instance.
 */
using System.Globalization;
using Kibo.Tests.Support;
using KiboNS;

namespace Kibo.Tests;

public class KiboPopManagerTests
{
    /// <summary>
    /// With null for cashRules the sample's own tiers stay in force, and a string replaces them.
    /// The rules are ready-made JSON objects, joined with commas to form the array's content.
    /// </summary>
    private static KiboConfig Config(string? cashRules = null, params string[] rules) =>
        KiboConfig.Parse(cashRules is null
            ? Answers.Open(popRules: string.Join(",", rules))
            : Answers.Open(cashRules, string.Join(",", rules)))!;

    [Fact]
    public void AnIntervalRuleShowsOnceThenRefusesTheNextIntervalEvents()
    {
        using var k = new KiboHost();
        var pop = new KiboPopManager(Config(null, Answers.Rule("event_with_interval", "flying", "ad", "2", "Merge")));
        // ToList matters here: the query is lazy, so each further enumeration would call CanShow
        // again and move the interval on. With an interval of 2, one show is followed by two
        // refusals, so calls 0, 3 and 6 show, and the reason counts down 2, 1.
        var answers = Enumerable.Range(0, 7).Select(_ => pop.CanShow("Merge")).ToList();
        Assert.Equal([true, false, false, true, false, false, true], answers.Select(a => a.canShow));
        Assert.Equal(["", "block by interval 2", "block by interval 1"], answers.Take(3).Select(a => a.reason));
        Assert.Equal(PickCondition.ad, answers[0].pickCondition);
        // A refusal carries direct and 0 in place of the rule's own ad and the drawn value, so
        // these two members mean something only when canShow is true.
        Assert.Equal((PickCondition.direct, 0), (answers[1].pickCondition, answers[1].value));
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("100", 200)]
    public void ARateOfZeroNeverShowsAndOfAHundredAlwaysShows(string rate, int shows)
    {
        using var k = new KiboHost();
        var pop = new KiboPopManager(Config(null, Answers.Rule("event_with_rate", "levitate", "direct", rate, "Pass")));
        var results = Enumerable.Range(0, 200).Select(_ => pop.CanShow("Pass")).ToList();
        Assert.Equal(shows, results.Count(r => r.canShow));
        // The reason gives the drawn number and then the rate. The draw has at most two digits, so
        // it stays below 100, which is why a rate of 100 shows every time.
        if (shows == 0) Assert.Matches(@"^block by rate \d{1,2} 0$", results[0].reason);
        else Assert.All(results, r => Assert.Equal(PickCondition.direct, r.pickCondition));
    }

    [Fact]
    public void AFiftyPercentRateShowsAboutHalfTheEventsWithTheEngineRandom()
    {
        using var k = new KiboHost(seed: 7);
        var pop = new KiboPopManager(Config(null, Answers.Rule("event_with_rate", "levitate", "ad", "50", "Pass")));
        // The expected count is 1000 of 2000 with a standard deviation of about 22, so the margin
        // of 150 is wide, and the fixed seed makes the run repeatable.
        Assert.InRange(Enumerable.Range(0, 2000).Count(_ => pop.CanShow("Pass").canShow), 850, 1150);
    }

    /// <summary>
    /// The limit of 3 blocks as soon as the count reaches it: 2 still shows, 3 does not. The limit
    /// rule has an empty event name because it applies to all events.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(5, false)]
    public void TheDailyLimitBlocksEveryEventOnceReached(int collectedToday, bool shows)
    {
        using var k = new KiboHost();
        KiboStore.SetInt(KiboAchievementManager.TODAY_GET_CASH_NUMBER, collectedToday);
        var pop = new KiboPopManager(Config(null,
            Answers.Rule("global_date_limit", "direct", "direct", "3", ""),
            Answers.Rule("event_with_rate", "levitate", "ad", "100", "Pass")));
        var r = pop.CanShow("Pass");
        Assert.Equal(shows, r.canShow);
        if (!shows)
        {
            Assert.Equal($"block by GlobalDateLimit {collectedToday} 3", r.reason);
            Assert.Equal(r.reason, pop.CanShow("NoRuleAtAll").reason); // limits come before the event lookup
        }
    }

    /// <summary>
    /// Tier figures are multiplied by 100, so the second tier starts at 1000 and 999 still belongs
    /// to the first. The upper amount is exclusive: 0.5 to 1 pays 50 to 99, and 0.1 to 0.2 pays 10
    /// to 19. A balance below the lowest minimum, such as -300, uses the first tier.
    /// </summary>
    [Theory]
    [InlineData(999, 50, 99)]
    [InlineData(1000, 10, 19)]
    [InlineData(0, 50, 99)]
    [InlineData(-300, 50, 99)]
    [InlineData(250_000, 10, 19)]
    public void TheTierIsTheLastWhoseMinimumTheBalanceHasReached(int balance, int low, int high)
    {
        using var k = new KiboHost();
        KiboStore.SetInt(KiboAchievementManager.CASH_AMOUNT, balance);
        var pop = new KiboPopManager(Config("\"0,0.5,1\",\"10,0.1,0.2\"", Answers.Rule("event_with_rate", "levitate", "ad", "100", "Pass")));
        var values = Enumerable.Range(0, 300).Select(_ => pop.CanShow("Pass").value).ToList();
        Assert.All(values, v => Assert.InRange(v, low, high));
        // The range check alone would pass if the same number came up every time; the lowest and
        // highest draws show that the values are spread over the tier.
        Assert.Equal(low, values.Min());
        Assert.True(values.Max() >= high - 5);
    }

    [Fact]
    public void ATierWithEqualAmountsAlwaysPaysThatAmountAndAReversedOnePaysItsLowAmount()
    {
        using var k = new KiboHost();
        var rule = Answers.Rule("event_with_rate", "levitate", "ad", "100", "Pass");
        // With an exclusive upper end, equal amounts leave no number to draw from, so the low
        // amount itself is paid: 0.25 gives 25. In the reversed tier the low amount is the one
        // written first, 0.5, hence 50.
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(25, new KiboPopManager(Config("\"0,0.25,0.25\"", rule)).CanShow("Pass").value));
        Assert.Equal(50, new KiboPopManager(Config("\"0,0.5,0.1\"", rule)).CanShow("Pass").value);
    }

    [Fact]
    public void TierLinesAreReadInTheInvariantFormatAndUnreadableLinesAreSkipped()
    {
        using var k = new KiboHost();
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            // French uses a decimal comma, so parsing by the current culture would misread "1.5".
            // Spaces and a fourth field are tolerated; lines with a non-number, too few fields,
            // null or NaN are dropped. In double arithmetic 0.29 * 100 falls just under 29, so the
            // expected 29 needs rounding, not truncation.
            var rule = new CostTotalCashRule(new CashRule("cost_total", ["1.5,0.01,0.05", "x,1,2", "1,2", null, "3, 0.29 ,1.15,extra", "2,NaN,1"]));
            Assert.Equal([new CostTotalParam(150, 1, 5), new CostTotalParam(300, 29, 115)], rule.param);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void AnEventWithoutARuleFailsAfterItsValueWasDrawn()
    {
        using var k = new KiboHost();
        var pop = new KiboPopManager(Config(null, Answers.Rule("event_with_rate", "levitate", "ad", "100", "Pass")));
        var r = pop.CanShow("Unknown");
        Assert.Equal((false, "not found this event pop manager"), (r.canShow, r.reason));
        // The sample's lowest tier, "0,1,2", gives the bounds 100 and 200 for a balance of zero.
        // The log line proves that the draw happens even though no rule exists, so an unknown
        // event still uses up a random number.
        Assert.True(k.Log.Contains("kibo:random gold 100 200 "));
    }

    [Fact]
    public void ALaterRuleForTheSameEventReplacesTheEarlierAndUnknownKindsAreIgnored()
    {
        using var k = new KiboHost();
        var pop = new KiboPopManager(Config(null,
            Answers.Rule("event_with_rate", "levitate", "ad", "0", "Pass"),
            Answers.Rule("mystery_rule", "levitate", "ad", "1", "Pass"),
            Answers.Rule("event_with_interval", "levitate", "direct", "0", "Pass")));
        // The earlier rule has a rate of 0 and would refuse every call, so five shows in a row
        // prove that the later interval rule, which blocks nothing at 0, took its place.
        Assert.All(Enumerable.Range(0, 5), _ => Assert.True(pop.CanShow("Pass").canShow));
        Assert.True(k.Log.Contains("kibo:unknow type of manager"));
    }

    /// <summary>
    /// The first case gives the cash rule a name that is not cost_total, the second keeps the name
    /// but leaves no readable tier. In both the manager can still be built, and the problem shows
    /// up as a refusal and an error in the log.
    /// </summary>
    [Theory]
    [InlineData("\"name\":\"cost_total\"", "\"name\":\"fixed\"")]
    [InlineData("\"0,1,2\",\"3,0.5,1\",\"6,0.2,0.5\",\"8,0.05,0.2\",\"9.5,0.01,0.05\"", "\"none\"")]
    public void WithoutAUsableCashRuleEveryOfferIsRefusedWithoutThrowing(string find, string replace)
    {
        using var k = new KiboHost();
        var config = KiboConfig.Parse(Answers.Open().Replace(find, replace))!;
        var r = new KiboPopManager(config).CanShow("PassLevel");
        Assert.False(r.canShow);
        Assert.Contains(k.Log.Lines, l => l.Level == Engine.Core.LogLevel.Error && l.Message.Contains("no offer can be shown"));
    }

    [Fact]
    public void ARuleNumberThatIsNotADecimalIntegerMakesBuildingFail()
    {
        using var k = new KiboHost();
        // Parse accepts "2.5" because a rule's number is plain text to it. The conversion to an
        // integer happens in the manager's constructor, so that is where the FormatException
        // appears.
        Assert.Throws<FormatException>(() => new KiboPopManager(Config(null, Answers.Rule("event_with_interval", "levitate", "ad", "2.5", "Pass"))));
    }
}
