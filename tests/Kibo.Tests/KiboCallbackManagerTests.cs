/*
 * Drives the SDK's cash-out submission and cash collection against an in-memory server, then
 * checks balance, kept review ids, sent request and log. Submit opens the SDK, sets a balance,
 * sends one review and steps frames until a completion has filled a Submission, so its callers
 * assert on a finished outcome. Each test builds a KiboHost first and a stub on it second, because
 * the stub installs itself as that host's web handler. An accepted review must change the balance
 * and the id list; a refused, failed or unreadable one must change neither.
 */
using Engine.Prefs;
using Kibo.Tests.Support;
using KiboNS;
using TestSupport;

namespace Kibo.Tests;

public class KiboCallbackManagerTests
{
    /// <summary>
    /// The price of 500 lies behind the balances below: 620 before an accepted review, 120 after
    /// it.
    /// </summary>
    private static readonly KiboItem Item = new("g0", 500, []);

    /// <summary>
    /// Records what the two completions receive. Lists rather than single values let Assert.Single
    /// and Assert.Equal notice a completion that ran twice before the stepping stopped.
    /// </summary>
    private sealed class Submission
    {
        public readonly List<string?> Successes = [];
        public readonly List<(long Code, string? Error)> Failures = [];
        /// <summary>
        /// Either completion ends the wait, so an unexpected outcome fails at the test's own assert
        /// instead of using up the frames.
        /// </summary>
        public bool Done => Successes.Count + Failures.Count > 0;
    }

    /// <summary>
    /// Returns the manager found on the fake UI after OpenSdk has stepped the SDK to its open
    /// state; read earlier, it might not be there yet.
    /// </summary>
    private static KiboCallbackManager Open(KiboHost k, CashOutServerStub server)
    {
        var ui = k.OpenSdk(server.BaseAddress);
        return ui.Manager!;
    }

    /// <summary>
    /// Sends one review at the given balance and waits for its outcome. The balance is set after
    /// opening, because the achievement manager comes from the SDK, and before SendReview, because
    /// the request reports it.
    /// </summary>
    private static (KiboCallbackManager Manager, Submission Sub) Submit(KiboHost k, CashOutServerStub server, int balance)
    {
        var manager = Open(k, server);
        KiboSdk.GetAchievementManager()!.SetAchievement(KiboAchievementManager.CASH_AMOUNT, balance).Save();
        var sub = new Submission();
        manager.SendReview(k.Mono(), "me@example.com", "pay@example.com", Item, sub.Successes.Add, (c, e) => sub.Failures.Add((c, e)));
        Assert.True(k.StepUntil(() => sub.Done));
        return (manager, sub);
    }

    /// <summary>
    /// Reads the balance through a new PreferenceStore on the host's data file, so only a value
    /// already flushed to disk is seen. KiboStore could show 120 here even if nothing had been
    /// written.
    /// </summary>
    private static int StoredBalance(KiboHost k) =>
        new PreferenceStore(Path.Combine(k.DataDir, PreferenceStore.DefaultFileName)).GetInt("KIBO_SDK_cash_amount");

    /// <summary>
    /// Covers the whole accepted path: 620 less the price of 500 leaves 120 on disk, and the
    /// default answer's id "r-1" is both reported and kept.
    /// </summary>
    [Fact]
    public void AnAcceptedRequestTakesThePriceOffTheBalanceKeepsTheIdAndReportsIt()
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k);
        var (_, sub) = Submit(k, server, balance: 620);
        Assert.Equal(["r-1"], sub.Successes);
        Assert.Equal(120, StoredBalance(k)); // booked and flushed
        // A comma stands before the id in the stored text, so one booking on an empty store gives
        // ",r-1" and not "r-1".
        Assert.Equal(",r-1", KiboStore.GetString(KiboAchievementManager.REVIEW_ID, ""));

        var request = server.Last("/v1/cash/review");
        // The signature is the MD5 of the body text followed by the secret. It is recomputed from
        // the text as received, since parsing and writing it again could change a byte and so the
        // hash.
        Assert.Equal(KiboBase.MD5(request.Body + KiboHost.Secret), request.Headers["sign"]);
        var body = Assert.IsAssignableFrom<IDictionary<string, object?>>(Json.Deserialize(request.Body));
        // Comparing the keys as a sequence checks their order as well as their presence, so
        // reordering the fields in the SDK fails here.
        Assert.Equal(["game_id", "pn", "device_id", "cash_info", "condition_info"], body.Keys);
        Assert.Equal(("game-7", "com.studio.numbers", "device-9"), (body["game_id"], body["pn"], body["device_id"]));
        var cash = Assert.IsAssignableFrom<IDictionary<string, object?>>(body["cash_info"]);
        Assert.Equal(["amount", "paypal_account", "email", "item_name", "item_value"], cash.Keys);
        // Values follow the key order checked just above, and whole numbers parse as long, hence
        // the L suffixes. The amount is the balance before the price is taken: 620, not 120.
        Assert.Equal([620L, "pay@example.com", "me@example.com", "g0", 500L], cash.Values);
        var condition = Assert.IsAssignableFrom<IDictionary<string, object?>>(body["condition_info"]);
        Assert.Equal("1.0.7", condition["config_version"]);
        // The same balance travels a second time among the achievements, there as the text "620"
        // rather than a number.
        Assert.Equal("620", Assert.IsAssignableFrom<IDictionary<string, object?>>(condition["achievement"])["KIBO_SDK_cash_amount-1"]);
    }

    [Theory]
    [InlineData("player@example.com", "p***@example.com")]
    [InlineData("a.b@x@example.com", "a***@example.com")]
    [InlineData("@example.com", "***")]
    [InlineData("no-at-sign", "***")]
    [InlineData("", "***")]
    public void TheRequestsLogLineMasksBothAddressesWhileTheBodyCarriesThem(string address, string masked)
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k);
        var manager = Open(k, server);
        var sub = new Submission();
        manager.SendReview(k.Mono(), address, address, Item, sub.Successes.Add, (c, e) => sub.Failures.Add((c, e)));
        Assert.True(k.StepUntil(() => sub.Done));
        // Assert.Single also demands that the request is logged exactly once under this prefix.
        var line = Assert.Single(k.Log.Lines, l => l.Message.StartsWith("kibo:" + KiboSdk.CASH_URL + " : ", StringComparison.Ordinal)).Message;
        Assert.Contains($"\"paypal_account\":\"{masked}\",\"email\":\"{masked}\"", line);
        // Every string contains the empty string, so this check would fail on any log line in the
        // empty-address case and is skipped there.
        if (address.Length > 0) Assert.DoesNotContain(k.Log.Lines, l => l.Message.Contains(address));
        var cash = (IDictionary<string, object?>)((IDictionary<string, object?>)Json.Deserialize(server.Last("/v1/cash/review").Body)!)["cash_info"]!;
        Assert.Equal((address, address), (cash["paypal_account"], cash["email"]));
    }

    /// <summary>
    /// The server's code 15 reaches the caller unchanged, while the error is the SDK's fixed text
    /// and not the server's "low".
    /// </summary>
    [Fact]
    public void ARefusalReachesTheFailCompletionWithItsCodeAndBooksNothing()
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k) { Review = InMemoryHttpHandler.Answer.Ok("{\"state\":{\"code\":15,\"msg\":\"low\"}}") };
        var (_, sub) = Submit(k, server, balance: 620);
        Assert.Equal([(15L, "review is not pass right now.")], sub.Failures);
        Assert.Empty(sub.Successes);
        Assert.Equal(620, KiboStore.GetInt(KiboAchievementManager.CASH_AMOUNT));
    }

    /// <summary>
    /// The first five answers have no usable state code, the last four a code of 0 but no usable
    /// id, and each group has its own failure code. A code sent as the text "0" is not accepted as
    /// a number. 4294967296 is 2 to the 32nd, which cut to 32 bits would be 0 and pass for success.
    /// </summary>
    [Theory]
    [InlineData("not json", KiboCallbackManager.UnreadableAnswer)]
    [InlineData("[{\"state\":{\"code\":0}}]", KiboCallbackManager.UnreadableAnswer)]
    [InlineData("{\"data\":{\"review_id\":\"r\"}}", KiboCallbackManager.UnreadableAnswer)]
    [InlineData("{\"state\":{\"code\":\"0\"},\"data\":{\"review_id\":\"r\"}}", KiboCallbackManager.UnreadableAnswer)]
    [InlineData("{\"state\":{\"code\":4294967296},\"data\":{\"review_id\":\"r\"}}", KiboCallbackManager.UnreadableAnswer)]
    [InlineData("{\"state\":{\"code\":0}}", KiboCallbackManager.MissingReviewId)]
    [InlineData("{\"state\":{\"code\":0},\"data\":{}}", KiboCallbackManager.MissingReviewId)]
    [InlineData("{\"state\":{\"code\":0},\"data\":{\"review_id\":12}}", KiboCallbackManager.MissingReviewId)]
    [InlineData("{\"state\":{\"code\":0},\"data\":[]}", KiboCallbackManager.MissingReviewId)]
    public void AnAnswerThatIsNotTheExpectedObjectFailsWithAClearCodeAndBooksNothing(string answer, long code)
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k) { Review = InMemoryHttpHandler.Answer.Ok(answer) };
        var (_, sub) = Submit(k, server, balance: 620);
        var (gotCode, error) = Assert.Single(sub.Failures);
        Assert.Equal(code, gotCode);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Empty(sub.Successes);
        Assert.Equal(620, KiboStore.GetInt(KiboAchievementManager.CASH_AMOUNT));
        Assert.Equal("", KiboStore.GetString(KiboAchievementManager.REVIEW_ID, ""));
    }

    // A review id travels in every later request's achievements: only a short printable one is booked.
    [Theory]
    [InlineData("null", false)]
    [InlineData("\"\"", false)]
    [InlineData("\"<65>\"", false)]
    [InlineData("\"<4M>\"", false)]
    [InlineData("\"r\\u00e9\"", false)]
    [InlineData("\"r\\n1\"", false)]
    [InlineData("\"r\\u0000\"", false)]
    [InlineData("\"r\\u007f\"", false)]
    [InlineData("\"a,b\"", false)]
    [InlineData("\"<64>\"", true)]
    [InlineData("\"R-2024_05:01 #7~\"", true)]
    public void OnlyANonEmptyPrintableReviewIdOfAtMost64CharactersIsBooked(string id, bool booked)
    {
        // Attribute arguments must be constants, so long ids are written as placeholders and
        // expanded here. The id is a raw JSON value with its own quotes, which lets the null case
        // go in unquoted.
        var json = id.Replace("<65>", new string('7', 65), StringComparison.Ordinal)
            .Replace("<64>", new string('7', 64), StringComparison.Ordinal)
            .Replace("<4M>", new string('7', 4 * 1024 * 1024), StringComparison.Ordinal);
        using var k = new KiboHost();
        var server = new CashOutServerStub(k) { Review = InMemoryHttpHandler.Answer.Ok("{\"state\":{\"code\":0},\"data\":{\"review_id\":" + json + "}}") };
        var (_, sub) = Submit(k, server, balance: 620);
        if (booked)
        {
            // The expected stored text is built from the reported id, so the reported and the kept
            // id must agree after the JSON escapes are decoded.
            var reviewId = Assert.IsType<string>(Assert.Single(sub.Successes));
            Assert.Equal(120, StoredBalance(k));
            Assert.Equal("," + reviewId, KiboStore.GetString(KiboAchievementManager.REVIEW_ID, ""));
            return;
        }
        // An unacceptable id counts as a missing one: although the state code is 0, the review
        // fails and neither balance nor id list changes.
        Assert.Equal(KiboCallbackManager.MissingReviewId, Assert.Single(sub.Failures).Code);
        Assert.Empty(sub.Successes);
        Assert.Equal(620, KiboStore.GetInt(KiboAchievementManager.CASH_AMOUNT));
        Assert.Equal("", KiboStore.GetString(KiboAchievementManager.REVIEW_ID, ""));
        Assert.DoesNotContain(k.Log.Lines, l => l.Message.Length > 4096); // the answer is not logged whole
    }

    /// <summary>
    /// For an answer with an HTTP error, the status itself becomes the failure code. The body
    /// "busy" is not JSON, yet the result is 503 and not UnreadableAnswer.
    /// </summary>
    [Fact]
    public void ATransportErrorReachesTheCallersFailCompletionWithTheStatus()
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k) { Review = new InMemoryHttpHandler.Answer(503, "busy") };
        var (_, sub) = Submit(k, server, balance: 620);
        var (code, error) = Assert.Single(sub.Failures);
        Assert.Equal(503, code);
        Assert.Contains("503", error);
        Assert.Equal(620, KiboStore.GetInt(KiboAchievementManager.CASH_AMOUNT));
    }

    /// <summary>
    /// From an empty balance, 25 and 40 add up to 65, while both counters go up by one per call and
    /// reach 2. The test never calls Save, so finding 65 in the file shows that CollectCash flushes
    /// by itself.
    /// </summary>
    [Fact]
    public void CollectingCreditsTheValueCountsItAndFlushes()
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k);
        var manager = Open(k, server);
        manager.CollectCash(25);
        manager.CollectCash(40);
        Assert.Equal(65, StoredBalance(k));
        Assert.Equal((2, 2), (KiboStore.GetInt(KiboAchievementManager.GET_CASH_NUMBER), KiboStore.GetInt(KiboAchievementManager.TODAY_GET_CASH_NUMBER)));
    }
}
