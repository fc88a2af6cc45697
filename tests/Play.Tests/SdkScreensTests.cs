using Engine.UI;
using Game.Progress;
using Game.Screens;
using KiboNS;
using TestSupport;

namespace Play.Tests;

/// <summary>
/// The game with the cash-out SDK's own screens in place of its reward screens, headless, against the real
/// cash-out server: the entry icon instead of the cash button, the SDK's collect panel at the game's
/// reward moments, and its video offers paid through the game's ads controller.
/// </summary>
[Collection(nameof(CashOutServerCollection))]
public class SdkScreensTests
{
    private static CashOutRig SdkRig(CashOutRig.Server server, string center = "single") =>
        new(server.BaseAddress, adjust: s => s with { RewardScreens = "sdk", SdkCenter = center });

    private static KiboUIImpl SdkUI(CashOutRig rig) => rig.Game.Runner.SdkUI ?? throw new InvalidOperationException("no SDK screens in sdk mode");

    private static Text Amount(KiboUIImpl ui) => ui.kiboEnterIcon!.Transform.Find("Amount")!.GameObject.GetComponent<Text>()!;

    [Fact]
    public void TheEntryIconShowsTheBalanceOnceTheSdkOpensWhileTheCashButtonAndTheDailySignInStayAway()
    {
        using var server = new CashOutRig.Server();
        using var rig = SdkRig(server);
        var ui = SdkUI(rig);
        // The attribution comes a tenth of a second after start: the SDK may already be open here.
        Assert.Equal(KiboSdk.kiboStatus == KiboStatus.KIBO_OPEN, ui.IsEnterIconShown);

        rig.WaitForSdk(server.Process.Output);
        rig.Host.Step(30);

        Assert.True(ui.IsEnterIconShown);
        Assert.Equal("$0.00", Amount(ui).Value);
        Assert.False(rig.Top.PPBtn!.GameObject.ActiveSelf);
        // In the cash button's place in the top bar, no taller than it, centred where it is.
        var button = rig.Top.PPBtn.M_Self!.RectTransform;
        button.GameObject.SetActive(true);
        var slot = button.ScreenRect;
        button.GameObject.SetActive(false);
        var icon = Engine.UI.RectTransform.Of(ui.kiboEnterIcon!).ScreenRect;
        Assert.InRange(icon.Center.X - slot.Center.X, -1f, 1f);
        Assert.InRange(icon.Center.Y - slot.Center.Y, -1f, 1f);
        Assert.True(icon.Height <= slot.Height + 0.5f, $"icon {icon} taller than the button {slot}");
        // A first start would open the daily sign-in with the SDK; the SDK's screens have none.
        Assert.True(rig.Core.Get<IGlobal>().CheckNeedSignIn());
        Assert.False(rig.PP.IsOpen(nameof(PPSignInUI)));

        KiboSdk.GetAchievementManager()!.SetAchievement(KiboAchievementManager.CASH_AMOUNT, 135);
        rig.Host.Step(2);
        Assert.Equal("$1.35", Amount(ui).Value);
        Assert.False(rig.Top.PPBtn.GameObject.ActiveSelf);
    }

    [Fact]
    public void AVideoOfferOnTheSdksPanelCreditsOnceAfterGetRewardAndNotAfterSkip()
    {
        using var server = new CashOutRig.Server();
        using var rig = SdkRig(server);
        rig.WaitForSdk(server.Process.Output);
        rig.Game.DismissTutorial();
        var panel = SdkUI(rig).kiboCollectPanel!;

        // A real reward moment: merges until the turn's settlement asks the SDK for an offer.
        for (var merges = 0; !panel.GameObject.ActiveSelf; merges++)
        {
            Assert.True(merges < 12, "no offer after 12 merges");
            var chain = rig.FindChain(3);
            Assert.True(chain is not null, "the board has no chain left");
            rig.Merge(chain);
        }
        Assert.False(rig.PP.IsOpen(nameof(PPCollectUI)));
        Assert.Equal("$" + KiboBase.CentToString(TestCashOutConfig.OfferCents), panel.amountText!.Value);
        Assert.True(panel.adImage!.GameObject.ActiveSelf);
        var collect = panel.collectButton!.GetComponent<Button>()!;

        rig.Tap(collect);
        Assert.True(rig.Ad.IsRewardedShowing, "the offer's video did not start");
        rig.Host.StepMs(600);
        rig.Ad.PressSkip();
        rig.Host.Step(3);
        Assert.Equal(0, rig.Balance);
        Assert.True(panel.GameObject.ActiveSelf, "a skipped video closed the offer");

        rig.Tap(collect);
        Assert.True(rig.Ad.IsRewardedShowing, "the second try's video did not start");
        rig.Host.StepMs(600);
        rig.Ad.PressReward();
        rig.Host.Step(3);
        Assert.Equal(TestCashOutConfig.OfferCents, rig.Balance);

        // The coins fly, the panel closes, and the icon shows the new balance; nothing credits twice.
        Assert.True(rig.Host.StepUntil(() => !panel.GameObject.ActiveSelf, 180), "the panel stayed open after the burst");
        rig.Host.Step(2);
        Assert.Equal(TestCashOutConfig.OfferCents, rig.Balance);
        Assert.Equal("$" + KiboBase.CentToString(TestCashOutConfig.OfferCents), Amount(SdkUI(rig)).Value);
        Assert.False(rig.Top.PPBtn!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("single", "AmountTarget", "MulitTarget")]
    [InlineData("list", "MulitTarget", "AmountTarget")]
    public void TheEntryIconOpensTheCentreInTheChosenVariant(string center, string shown, string hidden)
    {
        using var server = new CashOutRig.Server();
        using var rig = SdkRig(server, center);
        rig.WaitForSdk(server.Process.Output);
        rig.Game.DismissTutorial();
        var ui = SdkUI(rig);
        Assert.False(ui.kiboCenterCanvas!.GameObject.ActiveSelf);

        rig.Tap(ui.kiboEnterIcon!.GetComponent<Button>()!);

        var centre = ui.kiboCenterCanvas.GameObject;
        Assert.True(centre.ActiveSelf);
        Assert.True(centre.Transform.Find(shown)!.GameObject.ActiveSelf);
        Assert.False(centre.Transform.Find(hidden)!.GameObject.ActiveSelf);
    }
}
