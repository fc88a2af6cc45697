/*
 * Supplies the reward-screen tests with a ready environment and the fakes it is built from.
 * PPRig's constructor puts the in-memory server in place, creates the SDK object, binds the fakes,
 * subscribes the event log and then preloads the screens, in that order, because each step uses
 * what came before. Tests then set balances, offers, ad readiness or the server's review answer
 * through its properties, open screens by raising events, and read Raised and the fakes' counters.
 * Screen logic runs on stepped frames, while server answers arrive in real time, which is why the
 * rig has its own StepUntil.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Services;
using Engine.UI;
using Game.App;
using Game.App.Events;
using Game.Progress;
using Game.Rewards;
using Game.Screens;
using Game.View;
using Hoplon;
using KiboNS;
using TestSupport;

namespace Game.Tests.Screens;

/// <summary>
/// The five reward screens on a headless screen rig, loaded as start-up loads them, over a real SDK object
/// whose requests an in-memory server answers, with stand-ins for the ads, effects and the reward controller,
/// and a log of the reward events raised.
/// </summary>
internal sealed class PPRig : IDisposable
{
    public const string Secret = "kibolocaldevsecret";
    /// <summary>
    /// In cents: 500 is shown as $5.00 and is the balance at which cashing out becomes possible.
    /// </summary>
    public const int ItemValue = 500;

    private readonly ScreenRig _rig = new(540, 960);

    public PPRig(bool withConfig = true)
    {
        // Answer reads Review anew for every request, so a test may replace Review long after the
        // rig is built.
        Server = new InMemoryHttpHandler(r => Answer(r));
        // Installed before the SDK object is created, so that requests it makes from then on are
        // answered in memory.
        Host.UseWeb(Server);
        KiboBase.SetDebug(true);
        Sdk = new GameObject("KiboSdk").AddComponent(new KiboSdk
        {
            debug = true,
            settings = new KiboSettings { BaseAddress = Server.BaseAddress, Secret = Secret },
        });
        Kibo.KiboCallbackManager = new KiboCallbackManager(Sdk);
        // Without this Config stays null, which is the state before the configuration has arrived.
        if (withConfig) Kibo.Config = Config(ItemValue);

        // The fakes are bound ahead of the controller and its preload, so that they are there when
        // the controller's dependencies are resolved.
        Core.BindInstance<IAudio>(Audio);
        Core.BindInstance<IGameAD>(Ad);
        Core.BindInstance<IEffect>(Effect);
        Core.BindInstance<IKiboController>(Kibo);
        Core.Bind<IPPUI, PPUIController>();
        foreach (var name in (string[])[GameEvents.U2GPPCollect, GameEvents.U2GPPRule, GameEvents.U2GPPLogin, GameEvents.U2GPPCashOut,
                     GameEvents.U2GPPSignIn, GameEvents.EKiboPPMoneyChange])
        {
            // Subscribed before any test raises an event, so the log starts with the first one.
            // The events a test raises itself are logged as well as those the screens raise.
            Core.Events.AddListener(name, p => Raised.Add(Describe(name, p)), this, GameEvents.Group);
        }
        var load = Controller.PreLoad(true);
        // Loading needs frames to advance, so the host is stepped, for at most 60 frames, instead
        // of blocking on the task.
        Assert.True(Host.StepUntil(() => load.IsCompleted, 60));
        // A failed load also counts as completed; GetResult rethrows its exception here, so the
        // test does not go on with missing screens.
        load.GetAwaiter().GetResult();
    }

    /// <summary>What the server answers a review request; a hanging request waits until the test lets it go.</summary>
    public Func<InMemoryHttpHandler.Request, InMemoryHttpHandler.Answer> Review { get; set; } = _ => Accepted("r-1");

    /// <summary>
    /// A success is state code 0 with the review id under data; the id is what the account screen
    /// shows to the player.
    /// </summary>
    public static InMemoryHttpHandler.Answer Accepted(string reviewId) =>
        InMemoryHttpHandler.Answer.Ok("{\"state\":{\"code\":0,\"msg\":\"ok\"},\"data\":{\"review_id\":\"" + reviewId + "\"}}");

    /// <summary>
    /// Requests to any other path get a 404 with an empty object, so a test controls the review
    /// answer alone.
    /// </summary>
    private InMemoryHttpHandler.Answer Answer(InMemoryHttpHandler.Request r) =>
        r.Path == "/v1/cash/review" ? Review(r) : new InMemoryHttpHandler.Answer(404, "{}");

    /// <summary>
    /// The second item costs four times the first, 500 and 2000 by default, so a screen that used
    /// the wrong item as its target would show a different amount.
    /// </summary>
    public static KiboConfig Config(int firstItem) => new()
    {
        code = 0,
        configVersion = "1.0.0",
        items = [new KiboItem("g0", firstItem, []), new KiboItem("g1", firstItem * 4, [])],
    };

    public EngineHost Host => _rig.Host;
    public FrameworkCore Core => _rig.Core;
    public MemoryLogSink Log => _rig.Log;
    public IGlobal Global => _rig.Global;
    public InMemoryHttpHandler Server { get; }
    public KiboSdk Sdk { get; }
    public FakeKibo Kibo { get; } = new();
    public FakeGameAd Ad { get; } = new();
    public CountingEffect Effect { get; } = new();
    public RecordingAudio Audio { get; } = new();

    /// <summary>The reward events as "name open/close" or "EKiboPPMoneyChange n", in order.</summary>
    public List<string> Raised { get; } = [];

    /// <summary>
    /// The screens below are read through this cast and are non-null once the constructor's preload
    /// has finished.
    /// </summary>
    public PPUIController Controller => (PPUIController)Core.Get<IPPUI>();
    public PPCollectUI Collect => Controller.UI!;
    public PPLoginUI Login => Controller.LoginUI!;
    public PPCashOutUI CashOut => Controller.CashOutUI!;
    public PPSignInUI SignIn => Controller.SignInUI!;

    /// <summary>
    /// The balance in cents, held by the SDK's own manager, so the screens see what a test sets
    /// here.
    /// </summary>
    public int Cash
    {
        get => KiboSdk.GetAchievementManager()!.GetCash();
        set
        {
            var a = KiboSdk.GetAchievementManager()!;
            // The manager can only be added to here, so the difference is credited: going from 700
            // to 500 adds -200. The result is then saved.
            a.AddCash(value - a.GetCash()).Save();
        }
    }

    /// <summary>
    /// Builds a successful offer; the event name is what the ad button later passes to the SDK's
    /// video hook, hence "Chain" in the tests.
    /// </summary>
    public static UIPPCollectData Offer(PickCondition pick, int value, KiboCallbackManager? manager, string eventName = "Chain") =>
        new() { Result = CanShowResult.Success(pick, value), KiboCallbackManager = manager, EventName = eventName };

    /// <summary>
    /// Uses the callback manager the fake holds at the time of the call, with 37 cents unless a
    /// test says otherwise.
    /// </summary>
    public void OpenCollect(PickCondition pick, int value = 37) =>
        Core.Events.Raise(GameEvents.U2GPPCollect, new U2GPPCollect { Open = true, CollectPanel = Offer(pick, value, Kibo.KiboCallbackManager) });

    public void Raise(string name, object? payload) => Core.Events.Raise(name, payload, GameEvents.Group);

    /// <summary>A scripted tap on the middle of an element, handled over the next two frames.</summary>
    public void Tap(Component element)
    {
        // The tap goes to a screen position and not to the element, so a covered or hidden element
        // does not receive it.
        _rig.Backend.Pointer.Tap(RectTransform.Of(element.GameObject).ScreenRect.Center);
        Host.Step(2);
    }

    /// <summary>The selectable a tap on the middle of element would reach, if any.</summary>
    public Selectable? UnderTap(Component element) =>
        UISystem.HandlerOf(Host.UI.Raycast(RectTransform.Of(element.GameObject).ScreenRect.Center));

    /// <summary>Steps until condition holds, giving any request in flight the time to hand back its answer first.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600) =>
        Host.StepUntil(() =>
        {
            // Tested before any waiting, so a condition that already holds costs no real time.
            if (condition()) return true;
            // Stepped frames pass faster than real ones, so without this pause all the frames
            // could be used up before the server's thread answers. At 50 ms a frame, the default
            // 600 frames allow about 30 seconds.
            if (Host.Web.InFlight > 0) Host.Web.WaitForAnswers(TimeSpan.FromMilliseconds(50));
            return false;
        }, maxFrames);

    /// <summary>
    /// A payload of an unlisted type yields the bare name, which then differs from the expected
    /// "open" or "close" text. Money is the amount of the change, so a cash-out of 500 reads
    /// "EKiboPPMoneyChange -500".
    /// </summary>
    private static string Describe(string name, object? p) => p switch
    {
        U2GPPCollect c => $"{name} {(c.Open ? "open" : "close")}",
        U2GPPRule c => $"{name} {(c.Open ? "open" : "close")}",
        U2GPPLogin c => $"{name} {(c.Open ? "open" : "close")}",
        U2GPPCashOut c => $"{name} {(c.Open ? "open" : "close")}",
        U2GPPSignIn c => $"{name} {(c.Open ? "open" : "close")}",
        EKiboPPMoneyChange m => $"{name} {m.Money}",
        _ => name,
    };

    public void Dispose()
    {
        // The SDK object goes first, while the host it lives on is still running.
        GameObject.Destroy(Sdk.GameObject);
        _rig.Dispose();
    }
}

/// <summary>The reward controller's part the screens read, set by each test; sign-in requests are counted.</summary>
internal sealed class FakeKibo : IKiboController
{
    public string EventName { get; set; } = "";
    public KiboCallbackManager? KiboCallbackManager { get; set; }
    public CanShowResult? Result { get; set; }
    public KiboConfig? Config { get; set; }
    /// <summary>
    /// True by default so that screens open; the collect screen refuses to open when a test sets it
    /// to false.
    /// </summary>
    public bool HasKibo { get; set; } = true;
    public int SignRequests { get; private set; }

    public void Init() { }
    public void ShowKiboEvent(string eventName, bool isNullU2g) { }
    public void OpenRule(string preUI) { }
    public void ShowTixian() { }
    public void ShowFreePP() { }
    public void ShowMerage5() { }
    public void ShowBigNumber(CellCoord lastNodeCoord) { }
    public void ShowLevelPP() { }
    public void ShowPassLevel() { }
    /// <summary>
    /// Only counts the call; it does not advance the signed-in days, so a test that sees them rise
    /// knows the screen did it.
    /// </summary>
    public void ShowSign() => SignRequests++;
}

/// <summary>Ads that are ready or not as a test says, writing down the interstitials shown.</summary>
internal sealed class FakeGameAd : IGameAD
{
    /// <summary>
    /// The defaults let a reward video play and hold interstitials back, so a test must ask for an
    /// interstitial explicitly.
    /// </summary>
    public bool RewardReady { get; set; } = true;
    public bool InterstitialReady { get; set; }
    public List<string> Interstitials { get; } = [];

    public void ShowRewardAd(string placeId, bool useCoupon) { }
    /// <summary>
    /// Recorded whatever InterstitialReady says, so a screen that skipped the readiness check would
    /// show up in the list.
    /// </summary>
    public void ShowInterstitialAD(string placeId) => Interstitials.Add(placeId);
    public void ShowWakeup(string placeId) { }
    public void ShowIconAD() { }
    public void HideIconAD() { }
    public void ShowBannerAD() { }
    public void HideBannerAD() { }
    public bool IsInterstitialReady(string placeId) => InterstitialReady;
    public bool IsRewardReadyAD() => RewardReady;
    public T? GetAbtConfig<T>(string placeId) => default;
    public bool GetRemoveADStatus() => false;
    public void onRewardedVideoAdPlayStart(string adEntry, HoplonAdInfo info) { }
    public void onRewardedVideoAdPlayFail(string adEntry, int code, string message) { }
    public void onRewardedVideoAdPlayClosed(string adEntry, bool isReward, HoplonAdInfo info) { }
    public void onRewardedVideoAdPlayClicked(string adEntry, HoplonAdInfo info) { }
    public void onInterstitialAdShow(string adEntry, HoplonAdInfo info) { }
    public void onInterstitialAdClose(string adEntry, HoplonAdInfo info) { }
    public void onInterstitialAdClick(string adEntry, HoplonAdInfo info) { }
    public void onAdImpress(string unitId, HoplonAdInfo info) { }
    public void onAdClick(string unitId, HoplonAdInfo info) { }
}

/// <summary>Effects that only count the reward-card fireworks.</summary>
internal sealed class CountingEffect : IEffect
{
    public int PPCard { get; private set; }

    public Task PreLoad() => Task.CompletedTask;
    public void PlayLevelUpEffect() { }
    public void PlayCrashEffect(Vec3 pos) { }
    public void PlayMaxValueEffect(Vec3 pos) { }
    public Task PlayMergeEffect(Vec3 pos, Rgba color) => Task.CompletedTask;
    public Task PlaySelectEffect(Vec3 pos, Rgba color) => Task.CompletedTask;
    /// <summary>
    /// Counting lets a test prove that the effect played once and not on every frame.
    /// </summary>
    public void PlayPPCardEffect() => PPCard++;
}
