/*
 * Runs the SDK through start-up, offers and cash-outs against a live server and checks both ends:
 * the app's callbacks and stored values, and the rows the server's operator command prints. App
 * registers the callbacks, starts the SDK and collects what it reports; Open adds the demand that
 * it opened. The SDK works on stepped frames, so each action is followed by stepping the host
 * until an answer is in. SDK state is static, which is why tests use KiboSdk directly after App
 * has started it.
 */
using TestSupport;
using System.Globalization;
using Kibo.Tests.Support;
using KiboNS;

namespace Kibo.Tests.EndToEnd;

/// <summary>
/// The real SDK on a headless host against the real cash-out server on loopback. One server serves the
/// class; every test has its own device id and SDK data folder, so no test sees another's requests.
/// </summary>
public sealed class SdkAgainstServerTests(CashOutServerProcess server) : IClassFixture<CashOutServerProcess>
{
    private const string WrongSecret = "wrongsecretwrongab";
    private const string Email = "player@example.com";
    private const string Account = "cash.out@example.com";

    /// <summary>What the app sees of the SDK.</summary>
    private sealed class App
    {
        /// <summary>
        /// The random device id is what separates this app's rows from those of other tests on the
        /// shared server.
        /// </summary>
        public readonly InitInfo Identity = new("game-e2e", "idfa-e2e", "1.2.3", "device-" + Guid.NewGuid().ToString("N"), "organic");
        public readonly List<KiboConfig> Opened = [];
        public readonly List<string> Failed = [];
        public readonly List<(string Name, Dictionary<string, string> Param)> Events = [];
        public readonly FakeUi Ui = new();
        public readonly List<string?> Reviewed = [];
        public readonly List<(long Code, string? Error)> Refused = [];

        /// <summary>
        /// The log delegate and the UI are registered before Init, so that events and the
        /// configuration reported during start-up are not missed. On return the SDK has left
        /// INITING, but it may be open or closed: the caller checks which.
        /// </summary>
        public void Start(KiboHost k, string baseAddress, string secret)
        {
            k.CreateSdk(baseAddress, secret);
            KiboSdk.SetCollectLogDelegate((n, p) => Events.Add((n, p)));
            KiboSdk.SetKiboUIInterface(Ui);
            KiboSdk.Init(Identity, Opened.Add, Failed.Add);
            // The bound counts frames, not milliseconds, and has to cover the 10-second pauses
            // between refused attempts.
            Assert.True(k.StepUntil(() => KiboSdk.kiboStatus != KiboStatus.INITING, maxFrames: 5000));
            k.Settle();
        }

        /// <summary>Submits a cash-out request and steps until one of its completions has run.</summary>
        public void SendReview(KiboHost k, KiboItem item)
        {
            // Counts both lists together, so the wait ends on acceptance or refusal alike and also
            // works for a second request from the same app.
            var answers = Reviewed.Count + Refused.Count;
            Ui.Manager!.SendReview(k.Mono(), Email, Account, item, Reviewed.Add, (c, e) => Refused.Add((c, e)));
            Assert.True(k.StepUntil(() => Reviewed.Count + Refused.Count > answers));
            k.Settle();
        }
    }

    /// <summary>
    /// For tests that need a working SDK. The server's log goes into the failure message, as the
    /// reason for a refusal may only be there.
    /// </summary>
    private App Open(KiboHost k)
    {
        var app = new App();
        app.Start(k, server.BaseAddress, CashOutServerProcess.Secret);
        Assert.True(KiboSdk.kiboStatus == KiboStatus.KIBO_OPEN, "the SDK did not open; server log:\n" + server.Output);
        return app;
    }

    private List<string> StoredRowsOf(App app)
    {
        // The listing covers the whole shared server, so the limit is set high enough that other
        // tests' rows do not crowd out this app's, and the device id then picks them.
        var (exit, output) = server.Operator("reviews", "list", "--limit", "1000");
        Assert.True(exit == 0, output);
        return output.Split('\n').Where(l => l.Contains(app.Identity.deviceId, StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void TheSdkOpensOnTheServersConfigurationCachesItCountsTheDayAndCreditsAnOffer()
    {
        using var k = new KiboHost();
        // Taken before the start, because the run may cross midnight; the stored date may match
        // this day or the day at the time of the check.
        var before = DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var app = Open(k);

        var config = Assert.Single(app.Opened);
        Assert.Same(config, app.Ui.Config);
        Assert.Empty(app.Failed);
        Assert.Equal("1", app.Events.Single(e => e.Name == "kibo_open").Param["is_open"]);
        // Every member the SDK reads arrived in a form it understands.
        Assert.NotEmpty(config.items!);
        Assert.All(config.items!, i => Assert.True(i.value > 0, i.name));
        Assert.Equal(CostTotalCashRule.Name, config.cashRule!.name);
        Assert.NotEmpty(new CostTotalCashRule(config.cashRule).param);
        Assert.False(string.IsNullOrEmpty(config.configVersion));
        // GetText answers Missing for an id it does not know, so this proves that each item
        // condition has its text in the same configuration.
        Assert.All(config.items!.SelectMany(i => i.conditions), c => Assert.NotEqual(TextMap.Missing, config.textMap!.GetText(c.textId!)));

        var cache = Path.Combine(k.DataDir, "kibo_config.dat");
        Assert.True(File.Exists(cache));
        // A cache that does not parse gives null here, which cannot equal the version found
        // non-empty above.
        Assert.Equal(config.configVersion, KiboConfig.Parse(File.ReadAllText(cache)) is { IsOK: true } cached ? cached.configVersion : null);

        // The world-time answer counted this start as the first active day.
        Assert.Equal(1, KiboStore.GetInt(KiboAchievementManager.ACTIVE_DAY));
        Assert.Contains(KiboStore.GetString(KiboAchievementManager.LAST_DATE, ""), new[] { before, DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) });

        // The first event of an interval rule always shows; collecting it credits exactly the offer.
        var rule = config.popRules!.First(r => r.name == "event_with_interval" && r.eventName != "");
        KiboSdk.ShowCollectWithEvent(rule.eventName!);
        var (_, offer) = Assert.Single(app.Ui.Offers);
        Assert.True(offer.value > 0);
        app.Ui.Manager!.CollectCash(offer.value);
        // The data folder is new and the balance starts at zero, so the total must equal the one
        // offer.
        Assert.Equal(offer.value, KiboSdk.GetAchievementManager()!.GetCash());
        Assert.Equal(1, KiboStore.GetInt(KiboAchievementManager.GET_CASH_NUMBER));
    }

    [Fact]
    public void ACashOutIsStoredPendingAndBookedOnceAndAnIdenticalRepeatIsRefused()
    {
        using var k = new KiboHost();
        var app = Open(k);
        var item = app.Opened[0].GetKiboItemByIndex(0);
        var achievements = KiboSdk.GetAchievementManager()!;
        // Enough for two, so that only the pending request can refuse the repeat.
        var balance = 2 * item.value + 37;
        achievements.AddCash(balance).Save();

        app.SendReview(k, item);

        var reviewId = Assert.Single(app.Reviewed);
        Assert.False(string.IsNullOrEmpty(reviewId));
        Assert.Empty(app.Refused);
        Assert.Equal(balance - item.value, achievements.GetCash());
        // Each id is stored with a comma in front, so one booking reads ",id" and a second would
        // make the text longer.
        Assert.Equal("," + reviewId, KiboStore.GetString(KiboAchievementManager.REVIEW_ID, ""));

        var (exit, shown) = server.Operator("reviews", "show", reviewId!);
        Assert.True(exit == 0, shown);
        // The operator prints a label padded to 17 columns, one space, then the value from column
        // 18. Lines with no value are dropped by the length check, and a repeated label would make
        // ToDictionary throw.
        var row = shown.Split('\n').Where(l => l.Length > 18).ToDictionary(l => l[..17].Trim(), l => l[18..].TrimEnd());
        Assert.Equal("pending", row["status"]);
        Assert.Equal(app.Identity.deviceId, row["device"]);
        Assert.Equal(app.Identity.gameId, row["game"]);
        Assert.Equal(k.Host.App.PackageId, row["package"]);
        Assert.Equal(Account, row["paypal account"]);
        Assert.Equal(Email, row["email"]);
        Assert.Equal($"{item.name} ({KiboBase.CentToString(item.value)})", row["item"]);
        // The server is told the balance from before the deduction, so this is the full amount and
        // not what is left.
        Assert.Equal(KiboBase.CentToString(balance), row["reported balance"]);
        Assert.Equal(app.Opened[0].configVersion, row["config version"]);
        Assert.Contains($"\"KIBO_SDK_cash_amount-1\":\"{balance}\"", row["achievements"]);

        // The request went out whole, but its log line on the device shows the addresses masked.
        var logged = Assert.Single(k.Log.Lines, l => l.Message.StartsWith("kibo:" + KiboSdk.CASH_URL + " : ", StringComparison.Ordinal));
        Assert.Contains("\"paypal_account\":\"c***@example.com\",\"email\":\"p***@example.com\"", logged.Message);
        Assert.DoesNotContain(k.Log.Lines, l => l.Message.Contains(Email) || l.Message.Contains(Account));

        app.SendReview(k, item);

        // 16: a request for this item is already pending.
        Assert.Equal((16L, KiboCallbackManager.RefusedText), Assert.Single(app.Refused));
        Assert.Single(app.Reviewed);
        // The refusal must change nothing: the balance is still down by one item, and below, one
        // review id and one stored row remain.
        Assert.Equal(balance - item.value, achievements.GetCash());
        Assert.Equal("," + reviewId, KiboStore.GetString(KiboAchievementManager.REVIEW_ID, ""));
        Assert.Single(StoredRowsOf(app));
    }

    [Fact]
    public void ACashOutSignedWithTheWrongSecretIsRefusedAndNothingIsStoredOrBooked()
    {
        using var k = new KiboHost();
        var app = Open(k);
        var item = app.Opened[0].GetKiboItemByIndex(0);
        var achievements = KiboSdk.GetAchievementManager()!;
        // Gives the app the full price, so that a lack of cash cannot be what stops the request.
        achievements.AddCash(item.value).Save();
        // Swapped only after the SDK has opened with the right secret, so the configuration is
        // there and only the cash-out request carries a bad signature.
        Assert.True(KiboSdk.ApplySettings(new KiboSettings { BaseAddress = server.BaseAddress, Secret = WrongSecret }));

        app.SendReview(k, item);

        Assert.Empty(app.Reviewed);
        // The code is the HTTP status 401 here, whereas a request refused for a pending one
        // reports 16.
        Assert.Equal(401L, Assert.Single(app.Refused).Code);
        Assert.Equal(item.value, achievements.GetCash());
        Assert.Equal("", KiboStore.GetString(KiboAchievementManager.REVIEW_ID, ""));
        Assert.Empty(StoredRowsOf(app));
    }

    [Fact]
    public void AnSdkWithTheWrongSecretGetsNoConfigurationAndReportsItStaysClosed()
    {
        using var k = new KiboHost();
        // Built without Open, which would fail the test as soon as the SDK did not open.
        var app = new App();

        // Three refused attempts, with the 10-second pauses stepped on the frame clock.
        app.Start(k, server.BaseAddress, WrongSecret);

        Assert.Equal(KiboStatus.KIBO_CLOSE, KiboSdk.kiboStatus);
        Assert.Equal([KiboSdk.NotPassed], app.Failed);
        Assert.Empty(app.Opened);
        Assert.Null(app.Ui.Config);
        // One line for each attempt: the SDK gives up after the third.
        Assert.Equal(3, k.CountLines("kibo:load http config error401"));
        // A refused answer must leave no cache file behind for a later start to read.
        Assert.False(File.Exists(Path.Combine(k.DataDir, "kibo_config.dat")));
    }
}
