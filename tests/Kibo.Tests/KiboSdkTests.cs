/*
 * Drives the static KiboSdk entry points inside a simulated host, with a stub server answering the
 * rule, review and timestamp requests. A test makes a KiboHost, then the stub, then the SDK
 * object, wires an App recorder and calls Init. Nothing moves until the test steps frames, so it
 * waits for a status or a log line and then settles before counting requests. KiboSdk holds its
 * status, callbacks and delegates in statics, so the assertions depend on each new host starting
 * from clean state.
 */
using Engine.Core;
using Engine.SceneGraph;
using Kibo.Tests.Support;
using KiboNS;
using TestSupport;

namespace Kibo.Tests;

public class KiboSdkTests
{
    private static readonly InitInfo Identity = new("game-7", "idfa-1", "2.3.4", "device-9", "organic");

    /// <summary>
    /// Keeps what the SDK hands back in arrival order, so tests can check sequence as well as
    /// count. Wire and Init are separate because some tests call Init without a UI, or report
    /// events without any Init.
    /// </summary>
    private sealed class App
    {
        public readonly List<KiboConfig> Opened = [];
        public readonly List<string> Failed = [];
        public readonly List<(string Name, Dictionary<string, string> Param)> Events = [];
        public readonly List<string> Ads = [];
        public readonly FakeUi Ui = new();

        /// <summary>
        /// Has to run before Init in tests that expect an open SDK, because the open step needs the
        /// UI interface.
        /// </summary>
        public void Wire()
        {
            KiboSdk.SetShowAdDelegate(Ads.Add);
            KiboSdk.SetCollectLogDelegate((n, p) => Events.Add((n, p)));
            KiboSdk.SetKiboUIInterface(Ui);
        }

        public void Init() => KiboSdk.Init(Identity, Opened.Add, Failed.Add);
    }

    /// <summary>
    /// Returns after the open status and a Settle, so the startup requests are done before the
    /// caller begins its own steps.
    /// </summary>
    private static App OpenSdk(KiboHost k, CashOutServerStub server)
    {
        k.CreateSdk(server.BaseAddress);
        var app = new App();
        app.Wire();
        app.Init();
        Assert.True(k.StepUntil(() => KiboSdk.kiboStatus == KiboStatus.KIBO_OPEN));
        k.Settle();
        return app;
    }

    /// <summary>
    /// Unreachable is played by a 500 answer, not by a dropped connection.
    /// </summary>
    public enum Outcome { Open, Closed, Unreachable }

    [Theory]
    [InlineData(Outcome.Open, KiboStatus.KIBO_OPEN)]
    [InlineData(Outcome.Closed, KiboStatus.KIBO_CLOSE)]
    [InlineData(Outcome.Unreachable, KiboStatus.KIBO_CLOSE)]
    public void TheFirstInitLoadsAndTheAnswerDecidesTheFinalState(Outcome outcome, KiboStatus final)
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k);
        // Closed is a successful HTTP answer whose state code is not 0, so one request settles it.
        // The 500 is a failed request and is tried again, which is why the request counts below
        // differ.
        server.Rule = outcome switch
        {
            Outcome.Open => InMemoryHttpHandler.Answer.Ok(Answers.Open()),
            Outcome.Closed => InMemoryHttpHandler.Answer.Ok("{\"state\":{\"code\":1,\"msg\":\"closed\"}}"),
            _ => new InMemoryHttpHandler.Answer(500, "down"),
        };
        k.CreateSdk(server.BaseAddress);
        // Creating the object alone leaves the status untouched; Init is what starts loading.
        Assert.Equal(KiboStatus.NOT_INIT, KiboSdk.kiboStatus);
        var app = new App();
        app.Wire();
        app.Init();
        // Init changes the status at once, before any frame has been stepped.
        Assert.Equal(KiboStatus.INITING, KiboSdk.kiboStatus);
        // The frame budget is raised because the failing case goes through three requests before
        // it gives up.
        Assert.True(k.StepUntil(() => KiboSdk.kiboStatus != KiboStatus.INITING, maxFrames: 3000));
        Assert.Equal(final, KiboSdk.kiboStatus);
        switch (outcome)
        {
            case Outcome.Open:
                // Assert.Same checks identity: the open callback and the UI receive one config
                // object, not two equal ones.
                Assert.Same(app.Ui.Config, Assert.Single(app.Opened));
                Assert.Empty(app.Failed);
                Assert.Equal(["kibo_open", "kibo_status"], app.Events.Select(e => e.Name));
                Assert.Equal(new Dictionary<string, string> { ["kibo_sdk_version"] = "v0.0.4", ["is_open"] = "1" }, app.Events[0].Param);
                // The event's dump is compared with the store as it stands now, so a step that
                // writes to the store between the event and this line would break the match.
                Assert.Equal(Json.Serialize(KiboStore.GetAll()), app.Events[1].Param["archieves"]);
                break;
            case Outcome.Closed:
                Assert.Equal(["did not pass the rule"], app.Failed);
                // A closed answer still reports an event, with is_open "0".
                Assert.Equal("0", Assert.Single(app.Events).Param["is_open"]);
                break;
            default:
                Assert.Equal(["did not pass the rule"], app.Failed);
                // With no usable answer no event goes out at all, although the failure message is
                // the same as for a closed one.
                Assert.Empty(app.Events);
                Assert.Equal(3, server.Count("/v1/rule/get"));
                break;
        }
        if (outcome != Outcome.Open) Assert.Empty(app.Opened);
        // Final for the run: a later Init loads nothing.
        app.Init();
        k.Settle();
        Assert.Equal(final, KiboSdk.kiboStatus);
        // These are the totals from before the second Init: three tries for the 500, one for an
        // open or closed answer.
        Assert.Equal(outcome == Outcome.Unreachable ? 3 : 1, server.Count("/v1/rule/get"));
    }

    [Fact]
    public void ASecondInitWhileLoadingReplacesTheCallbacksAndSendsNoSecondRequest()
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k);
        k.CreateSdk(server.BaseAddress);
        var first = new App();
        first.Wire();
        first.Init();
        var second = new App();
        // The second app is not wired, so only the two callbacks passed to Init change hands; the
        // first app's delegates and UI stay in place.
        KiboSdk.Init(Identity, second.Opened.Add, second.Failed.Add);
        Assert.True(k.StepUntil(() => KiboSdk.kiboStatus == KiboStatus.KIBO_OPEN));
        Assert.Empty(first.Opened);
        Assert.Single(second.Opened);
        Assert.Equal(1, server.Count("/v1/rule/get"));
    }

    [Fact]
    public void OffersAreAskedForOnlyWhileOpenAndABlockedOneIsOnlyLogged()
    {
        using var k = new KiboHost();
        // A single rule with interval 1 for Merge lets the first request through and blocks the
        // one right after it.
        var server = new CashOutServerStub(k) { Rule = InMemoryHttpHandler.Answer.Ok(Answers.Open(popRules: Answers.Rule("event_with_interval", "flying", "ad", "1", "Merge"))) };
        k.CreateSdk(server.BaseAddress);
        var app = new App();
        app.Wire();
        KiboSdk.ShowCollectWithEvent("Merge"); // before Init
        app.Init();
        KiboSdk.ShowCollectWithEvent("Merge"); // while loading
        Assert.Empty(app.Ui.Offers);
        // An early call leaves no "can't show" line, which tells it apart from a call that a rule
        // refused.
        Assert.False(k.Log.Contains("can't show"));

        Assert.True(k.StepUntil(() => KiboSdk.kiboStatus == KiboStatus.KIBO_OPEN));
        // Two calls, one offer: the first is shown, the second falls inside the interval and ends
        // up in the log only.
        KiboSdk.ShowCollectWithEvent("Merge");
        KiboSdk.ShowCollectWithEvent("Merge");
        var (name, offer) = Assert.Single(app.Ui.Offers);
        Assert.Equal("Merge", name);
        Assert.Equal(PickCondition.ad, offer.pickCondition);
        // InRange accepts both ends, so 100 and 199 may occur and 200 may not.
        Assert.InRange(offer.value, 100, 199); // balance 0: the "0,1,2" tier
        // Matched letter for letter against the SDK's log, so the wording has to change on both
        // sides together.
        Assert.True(k.Log.Contains("kibo:event Merge can't show as the poprule block.besause block by interval 1"));
    }

    [Fact]
    public void ARewardedVideoCountsOnlyWhenGrantedAndTheUiHearsEitherWay()
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k);
        var app = OpenSdk(k, server);
        // A video that was not granted leaves the counter at 0 but is still passed on to the UI,
        // as the false in AdFinishes shows.
        KiboSdk.CollectAdFinish(false);
        Assert.Equal(0, KiboStore.GetInt(KiboAchievementManager.SHOW_AD_NUMBER));
        KiboSdk.CollectAdFinish(true);
        // One granted video raises both the lifetime counter and the daily one.
        Assert.Equal((1, 1), (KiboStore.GetInt(KiboAchievementManager.SHOW_AD_NUMBER), KiboStore.GetInt(KiboAchievementManager.TODAY_SHOW_AD_NUMBER)));
        // The preferences are already clean without a Save here, so CollectAdFinish flushes the
        // counters itself.
        Assert.False(k.Host.Prefs.IsDirty);
        Assert.Equal([false, true], app.Ui.AdFinishes);
        // The UI got its manager from the SDK when it opened. The ad name travels from there to
        // the delegate set in Wire and arrives unchanged.
        app.Ui.Manager!.TryToPlayAd("PassLevel");
        Assert.Equal(["PassLevel"], app.Ads);
    }

    [Fact]
    public void ARewardedVideoReportedBeforeTheSdkOpensChangesNothing()
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k);
        k.CreateSdk(server.BaseAddress);
        var app = new App();
        app.Wire();
        // The object exists and the UI is wired, but Init has not run. Even a granted video is
        // then dropped before it reaches the store or the UI.
        KiboSdk.CollectAdFinish(true);
        Assert.Empty(app.Ui.AdFinishes);
        Assert.Equal(0, KiboStore.GetInt(KiboAchievementManager.SHOW_AD_NUMBER));
    }

    [Fact]
    public void ASecondSdkObjectVanishesAndTheFirstStaysInChargeAcrossSceneLoads()
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k);
        k.Host.Scenes.Register(1, "Game", _ => { });
        var first = k.CreateSdk(server.BaseAddress);
        var second = k.CreateSdk(server.BaseAddress);
        // No frame has been stepped yet: the duplicate is gone as soon as CreateSdk returns, and
        // the static instance still points to the first.
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, KiboSdk.instance);
        Assert.True(k.Log.Contains("kibo:kibo:object exists!"));
        k.Host.Scenes.LoadScene(1);
        Assert.False(first.IsDestroyed);
        Assert.NotNull(KiboSdk.GetAchievementManager());
        k.Settle();
        // One timestamp request in total: neither the duplicate object nor the scene load asked
        // for the time again.
        Assert.Equal(1, server.Count("/timestamp"));
    }

    [Fact]
    public void WithoutAUiInterfaceTheOpenStepFailsAndNeitherCallbackRuns()
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k);
        k.CreateSdk(server.BaseAddress);
        // Wire is left out on purpose, so Init runs with no UI interface set.
        var app = new App();
        app.Init();
        // Waits for the log line and not for a status, because the status stays at INITING when
        // the open step fails.
        Assert.True(k.StepUntil(() => k.Log.Contains("no UI interface")));
        k.Settle();
        Assert.Equal(KiboStatus.INITING, KiboSdk.kiboStatus);
        Assert.Empty(app.Opened);
        Assert.Empty(app.Failed);
        Assert.Contains(k.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no UI interface"));
    }

    /// <summary>
    /// None of these reads as an int: "1.5" has a fraction, "ten" and "" have no digits, and
    /// 99999999999 is whole but above the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("1.5")]
    [InlineData("ten")]
    [InlineData("")]
    [InlineData("99999999999")]
    public void RuleNumbersThatAreNotWholeNumbersCloseTheSdkAndTheAppHearsIt(string param)
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k)
        {
            Rule = InMemoryHttpHandler.Answer.Ok(Answers.Open(popRules: Answers.Rule("event_with_interval", "flying", "ad", param, "Merge"))),
        };
        k.CreateSdk(server.BaseAddress);
        var app = new App();
        app.Wire();
        app.Init();
        Assert.True(k.StepUntil(() => KiboSdk.kiboStatus != KiboStatus.INITING));
        k.Settle();
        // The answer's own state code is 0, so it is the unreadable rule number that closes the
        // SDK. The app hears the same message as for a closed answer.
        Assert.Equal(KiboStatus.KIBO_CLOSE, KiboSdk.kiboStatus);
        Assert.Equal(["did not pass the rule"], app.Failed);
        Assert.Empty(app.Opened);
        Assert.Null(app.Ui.Config); // the UI never showed an entry for a closed SDK
        Assert.Contains(k.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("pop rules cannot be read"));
        KiboSdk.ShowCollectWithEvent("Merge");
        Assert.Empty(app.Ui.Offers);
    }

    // The object's creation hook runs inside AddComponent, so an app that adds the component and then
    // sets its fields must get the same run as one that hands over a filled-in object.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSettingsAndTheDebugSwitchMayBeSetBeforeOrAfterTheObjectIsAdded(bool before)
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k);
        // The switch is static, so it is turned off first; otherwise the later check for true
        // could pass on a value left from earlier.
        KiboBase.SetDebug(false);
        if (before)
        {
            k.CreateSdk(server.BaseAddress);
        }
        else
        {
            var sdk = new GameObject("KiboSdk").AddComponent<KiboSdk>();
            sdk.settings = new KiboSettings { BaseAddress = server.BaseAddress, Secret = KiboHost.Secret };
            sdk.debug = true;
        }
        var app = new App();
        app.Wire();
        app.Init();
        Assert.True(KiboBase.debug);
        Assert.True(k.StepUntil(() => KiboSdk.kiboStatus == KiboStatus.KIBO_OPEN));
        // The active day comes from the timestamp request, which runs apart from the rule request,
        // so being open does not mean the day has been counted.
        Assert.True(k.StepUntil(() => KiboStore.GetInt(KiboAchievementManager.ACTIVE_DAY) == 1));
        k.Settle();
        Assert.Single(app.Opened);
        // Both orders must cost the same: one rule request and one timestamp request.
        Assert.Equal((1, 1), (server.Count("/v1/rule/get"), server.Count("/timestamp")));
        Assert.Equal(server.BaseAddress + "/v1/cash/review", KiboSdk.CASH_URL);
        Assert.True(k.Log.Contains("kibo:kibo:init the sdk object!"));
        Assert.DoesNotContain(k.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void WithoutSettingsAtTheFirstInitTheSdkStaysClosedAndSaysWhyOnce()
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k);
        var sdk = new GameObject("KiboSdk").AddComponent<KiboSdk>();
        var app = new App();
        app.Wire();
        app.Init();
        // No frame is stepped between Init and this check: missing settings close the SDK inside
        // the call itself.
        Assert.Equal(KiboStatus.KIBO_CLOSE, KiboSdk.kiboStatus);
        Assert.Equal(["did not pass the rule"], app.Failed);
        // Only the first Init reads them: settings that come later change nothing for this run.
        sdk.settings = new KiboSettings { BaseAddress = server.BaseAddress, Secret = KiboHost.Secret };
        app.Init();
        k.Settle();
        Assert.Equal(KiboStatus.KIBO_CLOSE, KiboSdk.kiboStatus);
        Assert.Empty(server.Server.Requests);
        // The URLs are built only from accepted settings, so they stay null here even after valid
        // ones are assigned.
        Assert.Null(KiboSdk.RUlE_URL);
        // Assert.Single with a filter also proves that the second Init logged no further error.
        Assert.Equal("kibo: settings refused, the SDK stays closed: no cash-out server settings were given",
            Assert.Single(k.Log.Lines, l => l.Level == LogLevel.Error).Message);
    }

    /// <summary>
    /// The first five cases vary the address: plain http to hosts that are not loopback, another
    /// scheme, text that is no URL, and a user name inside the URL. The last two keep an address
    /// that is accepted elsewhere and vary only the secret.
    /// </summary>
    [Theory]
    [InlineData("http://example.com", KiboHost.Secret)]
    [InlineData("http://10.1.2.3:5080", KiboHost.Secret)]
    [InlineData("ftp://127.0.0.1/", KiboHost.Secret)]
    [InlineData("no address", KiboHost.Secret)]
    [InlineData("http://user:pw@127.0.0.1:5080", KiboHost.Secret)]
    [InlineData("http://127.0.0.1:5080", "short")]
    [InlineData("http://127.0.0.1:5080", "KIBOLOCALDEVSECRET")]
    public void RefusedSettingsKeepTheSdkClosedAndSendNothing(string address, string secret)
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k);
        k.CreateSdk(address, secret);
        var app = new App();
        app.Wire();
        app.Init();
        Assert.Equal(KiboStatus.KIBO_CLOSE, KiboSdk.kiboStatus);
        Assert.Equal(["did not pass the rule"], app.Failed);
        // The server's list shows requests that arrived; InFlight also rules out one that has
        // started and not yet arrived.
        Assert.Equal(0, k.Host.Web.InFlight);
        Assert.Empty(server.Server.Requests);
        Assert.Null(KiboSdk.RUlE_URL);
        // The reason after this prefix depends on the case, so only the shared start is compared.
        Assert.Contains(k.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("kibo: settings refused, the SDK stays closed: ", StringComparison.Ordinal));
        // Secrets of eight characters or fewer skip this check, since a word like "short" could
        // turn up in ordinary log text.
        Assert.DoesNotContain(k.Log.Lines, l => secret.Length > 8 && l.Message.Contains(secret));
    }

    [Theory]
    [InlineData("https://cash.example.com")]
    [InlineData("https://cash.example.com/api/")]
    [InlineData("http://127.0.0.1:5080")]
    [InlineData("http://localhost:5080/")]
    [InlineData("http://[::1]:5080")]
    [InlineData("http://127.0.0.2")]
    public void HttpsAndLoopbackAddressesAreAccepted(string address)
    {
        var s = new KiboSettings { BaseAddress = address, Secret = KiboHost.Secret };
        Assert.Null(s.Problem());
        // Paths such as "/v1/rule/get" bring their own slash, so one left at the end of Root would
        // double it.
        Assert.False(s.Root.EndsWith('/'));
        Assert.DoesNotContain(KiboHost.Secret, s.ToString());
    }

    [Fact]
    public void TheSecretIsNeverLoggedNorSentThroughAWholeRun()
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k);
        var app = OpenSdk(k, server);
        app.Ui.Manager!.CollectCash(600);
        string? reviewId = null;
        // Item 0 is the one Answers.Open builds without conditions, so no achievement has to be
        // reached first.
        app.Ui.Manager.SendReview(k.Mono(), "a@b.com", "p@b.com", app.Ui.Config!.GetKiboItemByIndex(0), id => reviewId = id, (_, _) => { });
        Assert.True(k.StepUntil(() => reviewId is not null));
        // The three are the rule request, the timestamp and the review; the checks below therefore
        // cover each kind of request.
        Assert.Equal(3, server.Server.Requests.Count);
        Assert.All(server.Server.Requests, r =>
        {
            Assert.DoesNotContain(KiboHost.Secret, r.Body);
            Assert.DoesNotContain(r.Headers.Values, v => v.Contains(KiboHost.Secret));
        });
        Assert.DoesNotContain(k.Log.Lines, l => l.Message.Contains(KiboHost.Secret));
        // Shows that the run did write log lines, so the check above did not pass on an empty log.
        Assert.True(k.Log.Contains("open kibo for"));
    }

    [Fact]
    public void UploadLogWritesTheEventWhenDebuggingAndForwardsIt()
    {
        using var k = new KiboHost();
        var server = new CashOutServerStub(k);
        k.CreateSdk(server.BaseAddress);
        var app = new App();
        app.Wire();
        // Init has not run: with the object created and the delegate wired, an event is already
        // forwarded.
        KiboSdk.UploadLog("kibo_test", new Dictionary<string, string> { ["k"] = "v" });
        Assert.True(k.Log.Contains("kibo:upload log:kibo_test {\"k\":\"v\"}"));
        Assert.Equal("v", Assert.Single(app.Events).Param["k"]);
    }

    [Fact]
    public void WithoutAnSdkObjectThereIsNoAchievementManager()
    {
        using var k = new KiboHost();
        Assert.Null(KiboSdk.GetAchievementManager());
        // Init throws here instead of calling the failure callback, while GetAchievementManager
        // answers null.
        Assert.Throws<InvalidOperationException>(() => KiboSdk.Init(Identity, _ => { }, _ => { }));
    }
}
