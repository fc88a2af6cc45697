/*
 * Drives the SDK's collect panel on a headless host, from the offer through taps and ad results to
 * the credited balance, the coin burst and the closing. Each test builds its own Fixture, shows an
 * offer with ShowCollectPanel and finds the parts it checks by their path under the panel's root.
 * A direct offer is credited by the tap on the collect button, while an ad offer only records a
 * request, and the test then reports the video's outcome through CollectAdFinish. The balance is
 * read back from KiboStore, not from the panel.
 */
using System.Text.Json;
using Engine.Headless;
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.UI;
using Kibo.Tests.Support;
using KiboNS;

namespace Kibo.Tests.UI;

public class CollectPanelTests
{
    /// <summary>An open SDK on a headless host, and the SDK's collect panel built from its template.</summary>
    internal sealed class Fixture : IDisposable
    {
        public KiboHost K { get; } = new();
        public List<string> AdRequests { get; } = [];
        public KiboCollectPanel Panel { get; }
        public UICollectAnim Anim { get; }
        public GameObject Root => Panel.GameObject;
        public HeadlessBackend Backend => (HeadlessBackend)K.Host.Backend;

        /// <summary>
        /// The SDK opens before the panel is wired up, because the manager handed to the panel
        /// comes from OpenSdk's result. The show-ad delegate only adds its argument to AdRequests,
        /// so no video plays and no result arrives by itself.
        /// </summary>
        public Fixture()
        {
            var server = new CashOutServerStub(K);
            var ui = K.OpenSdk(server.BaseAddress, () => KiboSdk.SetShowAdDelegate(AdRequests.Add));
            var root = KiboCollectTemplate.Build(null);
            Panel = root.GetComponent<KiboCollectPanel>()!;
            Anim = root.GetComponent<UICollectAnim>()!;
            Panel.SetKiboCallbackManager(ui.Manager!);
            K.Host.Step(); // the panel and the burst start
        }

        /// <summary>
        /// Whole cents: an offer of 25 is labelled $0.25 and adds 25 here.
        /// </summary>
        public int Balance => KiboStore.GetInt(KiboAchievementManager.CASH_AMOUNT);

        /// <summary>
        /// A missing object and a missing component both end in the exception, which names the type
        /// and the path, so a renamed element is easy to trace.
        /// </summary>
        public T Part<T>(string path) where T : class =>
            Root.Transform.Find(path)?.GameObject.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " at " + path);

        /// <summary>A tap on the element at path, through the pointer, as a player makes it.</summary>
        public void Tap(string path)
        {
            // Only the rectangle's centre matters here. Whether the element is shown or takes the
            // tap is not checked, so a test has to assert the effect.
            Backend.Pointer.Tap(Part<RectTransform>(path).ScreenRect.Center);
            K.Host.Step(2);
        }

        public void Dispose() => K.Dispose();
    }

    [Fact]
    public void ADirectOfferOf25CentsShowsItsAmountAndOneTapCreditsItBurstsTwentyCoinsAndCloses()
    {
        using var f = new Fixture();
        f.Panel.ShowCollectPanel("PassLevel", CanShowResult.Success(PickCondition.direct, 25));
        f.K.Host.Step();
        Assert.Equal("$0.25", f.Part<Text>("Panel/AmountText").Value);
        Assert.False(f.Part<Image>("Panel/CollectButton/AdImage").GameObject.ActiveSelf);

        f.Tap("Panel/CollectButton");
        // The credit is there two frames after the tap, while the burst is still playing; it does
        // not wait for the panel to close.
        Assert.Equal(25, f.Balance);
        Assert.Empty(f.AdRequests);
        Assert.True(f.Anim.isPlaying);
        Assert.Equal(KiboCollectPanel.CoinCount, f.Root.Transform.Find("parentOfCurrency")!.ChildCount);

        // Taps during the burst, on either button, change nothing.
        f.Tap("Panel/CollectButton");
        f.Tap("NoThanksButton");
        Assert.True(f.Root.ActiveSelf);

        Assert.True(f.K.Host.StepUntil(() => !f.Root.ActiveSelf, 200));
        // Read again after closing, since the end of the burst must not credit the offer a second
        // time.
        Assert.Equal(25, f.Balance);
        Assert.False(f.Anim.isPlaying);
        Assert.Null(f.Root.Transform.Find("parentOfCurrency"));
        // The burst's parent is gone, but its coins are back in the pool, as many as were thrown.
        Assert.Equal(KiboCollectPanel.CoinCount, f.Anim.PooledCoins);
    }

    [Fact]
    public void TwoCollectTapsOnAnAdOfferAskForTwoVideosAndOnlyTheFirstSuccessCredits()
    {
        using var f = new Fixture();
        f.Panel.ShowCollectPanel("LevelPP", CanShowResult.Success(PickCondition.ad, 40));
        f.K.Host.Step();
        Assert.True(f.Part<Image>("Panel/CollectButton/AdImage").GameObject.ActiveSelf);

        f.Tap("Panel/CollectButton");
        f.Tap("Panel/CollectButton");
        // An unanswered request does not block the next tap, so each tap passes on the offer's
        // name. Nothing is credited until a result comes in.
        Assert.Equal(["LevelPP", "LevelPP"], f.AdRequests);
        Assert.Equal(0, f.Balance);
        Assert.False(f.Anim.isPlaying);

        // A failed video leaves the offer open and uncollected.
        f.Panel.CollectAdFinish(false);
        Assert.Equal(0, f.Balance);
        Assert.False(f.Panel.HasCollect);

        // One success for each of the two requests. The first credits 40 and the second must be
        // ignored, so the balance stays at 40, not 80, and one collection is counted.
        f.Panel.CollectAdFinish(true);
        f.Panel.CollectAdFinish(true);
        Assert.Equal(40, f.Balance);
        Assert.Equal(1, KiboStore.GetInt(KiboAchievementManager.GET_CASH_NUMBER));
        Assert.True(f.K.Host.StepUntil(() => !f.Root.ActiveSelf, 200));
        Assert.Equal(40, f.Balance);
    }

    [Fact]
    public void NoThanksClosesAnOfferUncollectedAndANewOfferCanBeCollectedAgain()
    {
        using var f = new Fixture();
        f.Panel.ShowCollectPanel("LevelPP", CanShowResult.Success(PickCondition.ad, 40));
        f.K.Host.Step();
        f.Tap("NoThanksButton");
        Assert.False(f.Root.ActiveSelf);
        Assert.Equal(0, f.Balance);
        // One tap must log each line exactly once; the spelling is part of the expected text.
        Assert.Equal(1, f.K.CountLines("kibo:click no thinkFalse"));
        Assert.Equal(1, f.K.CountLines("kibo:click no think and CloseCollectPanel False"));

        // The same panel is shown again, so the refused ad offer must leave nothing behind: the ad
        // image is hidden and the tap credits 30 on a balance of 0.
        f.Panel.ShowCollectPanel("PassLevel", CanShowResult.Success(PickCondition.direct, 30));
        f.K.Host.Step();
        Assert.True(f.Root.ActiveSelf);
        Assert.False(f.Part<Image>("Panel/CollectButton/AdImage").GameObject.ActiveSelf);
        f.Tap("Panel/CollectButton");
        Assert.Equal(30, f.Balance);
    }

    [Fact]
    public void ThePanelItsButtonsAndItsLabelsAppearInTheUiDump()
    {
        using var f = new Fixture();
        f.Panel.ShowCollectPanel("PassLevel", CanShowResult.Success(PickCondition.direct, 25));
        var path = Path.Combine(f.K.DataDir, "ui.json");
        using var dump = new UITreeDump(f.K.Host, path);
        f.K.Host.Step();
        dump.WriteNow();

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // ToDictionary throws on a repeated key, so this also requires every path in the dump to
        // be unique.
        var elements = doc.RootElement.GetProperty("elements").EnumerateArray()
            .ToDictionary(e => e.GetProperty("path").GetString()!, e => e);
        // Matching the end of the path leaves out whatever stands above the canvas, and Single
        // fails on no match as well as on two.
        Assert.Equal("$0.25", elements.Single(e => e.Key.EndsWith("KiboCollectCanvas/Panel/AmountText", StringComparison.Ordinal)).Value.GetProperty("text").GetString());
        Assert.True(elements.Single(e => e.Key.EndsWith("KiboCollectCanvas/Panel/CollectButton", StringComparison.Ordinal)).Value.GetProperty("button").GetBoolean());
        Assert.Equal("No, thanks", elements.Single(e => e.Key.EndsWith("KiboCollectCanvas/NoThanksButton/Text", StringComparison.Ordinal)).Value.GetProperty("text").GetString());
        Assert.Equal("Collect", elements.Single(e => e.Key.EndsWith("CollectButton/Text", StringComparison.Ordinal)).Value.GetProperty("text").GetString());
        Assert.DoesNotContain(elements.Keys, k => k.Contains("CoinTemplate", StringComparison.Ordinal)); // kept hidden
    }

    [Fact]
    public void TheFixedLabelsFollowTheSdkLanguageAtEachShowing()
    {
        using var f = new Fixture();
        // Set after the panel was built, so the labels can only be right if showing the panel
        // writes them. No frame is stepped before they are read.
        KiboLanguage.SetLanguage(KIBO_LANGUAGE.zh);
        f.Panel.ShowCollectPanel("PassLevel", CanShowResult.Success(PickCondition.direct, 25));
        Assert.Equal(("恭 喜 大 吉", "收 集", "谢 谢 不 用 了"),
            (f.Part<Text>("Panel/TopText").Value, f.Part<Text>("Panel/CollectButton/Text").Value, f.Part<Text>("NoThanksButton/Text").Value));
    }

    [Fact]
    public void TheCoinsStartAtTheCollectButton()
    {
        using var f = new Fixture();
        var button = f.Part<RectTransform>("Panel/CollectButton").WorldPosition;
        Assert.Equal(button, f.Panel.WorldFromPos);
        f.Panel.ShowCollectPanel("PassLevel", CanShowResult.Success(PickCondition.direct, 25));
        // Starts the burst directly, without a tap, and no frame is stepped, so the coins are seen
        // right where they start.
        f.Panel.ShowCollectAnim();
        var coins = f.Root.Transform.Find("parentOfCurrency")!;
        Assert.InRange(Vec3.Distance(button, coins.GameObject.GetComponent<RectTransform>()!.WorldPosition), 0f, 0.01f);
        // The first step of the scatter runs at once; no coin is further than one frame's travel from the button.
        var oneFrame = f.Anim.range / f.Anim.timeToBoom / 60f + 0.01f;
        // The limit is the scatter's speed, range over timeToBoom, for a sixtieth of a second,
        // plus 0.01 for rounding. A range of 120 in 0.5 s, for example, would be 240 a second and
        // so 4 a frame.
        Assert.All(f.Anim.Coins, c => Assert.InRange(Vec3.Distance(c.RectTransform.WorldPosition, button), 0f, oneFrame));
    }
}
