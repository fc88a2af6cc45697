/*
 * Follows GameKiboController from the install attribution to a paid reward, with KiboRig supplying
 * the server, the ads and a record of raised events. The controller hands out an attribution
 * listener; calling it starts the SDK, which fetches its rules and then reports that it is open.
 * From then on a Show call asks the SDK for an offer and, if accepted, raises the event that opens
 * the collect screen. Playing the offer's video leads to a further event with the outcome. Open on
 * the rig runs the whole start and clears the record, so later tests index events from zero.
 */
using Game.App;
using Game.App.Events;
using Game.Rewards;
using Hoplon;
using KiboNS;

namespace Game.Tests.Rewards;

public class GameKiboControllerTests
{
    [Fact]
    public void BeforeTheAttributionTheSdkIsNotStartedAndARewardMomentAsksNothing()
    {
        using var rig = new KiboRig();
        // Frames pass before the checks, so a start that was merely delayed would show up.
        rig.Host.Step(30);

        Assert.NotNull(rig.Listener);
        Assert.Equal(KiboStatus.NOT_INIT, KiboSdk.kiboStatus);
        Assert.False(rig.Kibo.HasKibo);
        rig.Kibo.ShowMerage5();
        rig.Kibo.ShowBigNumber(new CellCoord(1, 2));
        Assert.Empty(rig.Raised);
        // Neither moment above may reach the server while the SDK is not started.
        Assert.Equal(0, rig.RuleRequests);
        Assert.Null(rig.Kibo.Config);
        Assert.Equal("", rig.Kibo.EventName);
    }

    [Fact]
    public void TheAttributionStartsTheSdkWithTheDevicesIdentityInEnglishAndItsOpeningIsAnnounced()
    {
        using var rig = new KiboRig();
        // Set to another language first, so the "en" found below must have been set by the start
        // itself.
        KiboLanguage.SetLanguage(KIBO_LANGUAGE.zh);

        rig.Attribute("facebook");

        var d = rig.Device;
        Assert.Equal(new InitInfo(d.gameName, d.idfa, KiboRig.AppVersion, d.deviceid, "facebook"), KiboSdk.GetInitInfo());
        Assert.Equal("en", KiboLanguage.GetLanguage());
        // The start is only under way here; the rules request still has to be answered over the
        // following frames.
        Assert.Equal(KiboStatus.INITING, KiboSdk.kiboStatus);
        Assert.True(rig.StepUntil(() => rig.Kibo.HasKibo));
        // The SDK hands over its configuration first, then reports success.
        Assert.Equal([GameEvents.EKiboAdCollect, GameEvents.EKIBOOpen], rig.Raised.Select(r => r.Name));
        Assert.Null(rig.Raised[0].Payload);
        Assert.True(Assert.IsType<EKIBOOpen>(rig.Raised[1].Payload).Open);
        Assert.NotNull(rig.Kibo.Config);
        Assert.NotNull(rig.Kibo.KiboCallbackManager);
        // The SDK's analytics events reach the ads SDK's log unchanged.
        Assert.Equal(["kibo_open", "kibo_status"], rig.Analytics.Select(a => a.Name));
        Assert.Equal("1", rig.Analytics[0].Param!["is_open"]);
    }

    [Fact]
    public void ASecondAttributionReportStartsNothingNewAndTheOpeningIsAnnouncedOnce()
    {
        using var rig = new KiboRig();
        rig.Attribute("organic");
        // Arrives while the first start is still running, whereas the later "tiktok" report
        // arrives after opening. Both must be ignored, and the first channel stays.
        rig.Attribute("facebook");
        Assert.True(rig.StepUntil(() => rig.Kibo.HasKibo));
        rig.Attribute("tiktok");
        rig.Host.Step(10);

        Assert.Equal(1, rig.RuleRequests);
        Assert.Equal("organic", KiboSdk.GetInitInfo().channel);
        Assert.Single(rig.Raised, r => r.Name == GameEvents.EKIBOOpen);
        Assert.Equal(KiboStatus.KIBO_OPEN, KiboSdk.kiboStatus);
    }

    /// <summary>
    /// One value for each Show call that Ask can make. FreePP and PassLevel are separate calls that
    /// share one SDK event name, and Sign is known to the SDK as "Login".
    /// </summary>
    public enum Moment { FreePP, PassLevel, Merge5, BigNumber, LevelPP, Sign }

    [Theory]
    [InlineData(Moment.FreePP, "PassLevel")]
    [InlineData(Moment.PassLevel, "PassLevel")]
    [InlineData(Moment.Merge5, "Merge5")]
    [InlineData(Moment.BigNumber, "BigNumber")]
    [InlineData(Moment.LevelPP, "LevelPP")]
    [InlineData(Moment.Sign, "Login")]
    public void AnAcceptedMomentOpensTheCollectScreenWithTheSdksOfferAndOnlyABigNumberMarksItsTile(Moment moment, string eventName)
    {
        using var rig = new KiboRig();
        rig.Open();
        var cell = new CellCoord(3, 4);

        Ask(rig.Kibo, moment, cell);

        var collect = Assert.IsType<U2GPPCollect>(rig.Raised[0].Payload);
        Assert.Equal(GameEvents.U2GPPCollect, rig.Raised[0].Name);
        Assert.True(collect.Open);
        var data = collect.CollectPanel!;
        Assert.Equal(eventName, data.EventName);
        Assert.Equal(eventName, rig.Kibo.EventName);
        // The screen gets the very object the controller holds, so both see the same offer.
        Assert.Same(rig.Kibo.Result, data.Result);
        Assert.True(data.Result.canShow);
        Assert.InRange(data.Result.value, 10, 20);
        Assert.Same(rig.Kibo.KiboCallbackManager, data.KiboCallbackManager);
        if (moment == Moment.BigNumber)
        {
            // The order matters: the collect screen is requested before the tile is marked.
            Assert.Equal([GameEvents.U2GPPCollect, GameEvents.U2GNodePPCorner], rig.Raised.Select(r => r.Name));
            Assert.Equal(cell, Assert.IsType<U2GNodePPCorner>(rig.Raised[1].Payload).LastNodeCoord);
        }
        else
        {
            Assert.Single(rig.Raised);
        }
    }

    [Fact]
    public void ARefusedBigNumberLeavesItsMarkPendingUntilTheNextRequestDropsIt()
    {
        // The server's rules name only these events, so a big number is refused.
        using var rig = new KiboRig(shownEvents: [GameKiboController.Merge5, GameKiboController.LevelPP]);
        rig.Open();

        rig.Kibo.ShowBigNumber(new CellCoord(0, 0));
        Assert.Empty(rig.Raised);
        // An accepted request of another kind follows. If the refused cell were still pending, a
        // corner event would appear beside the collect event.
        rig.Kibo.ShowMerage5();

        Assert.Equal([GameEvents.U2GPPCollect], rig.Raised.Select(r => r.Name));
    }

    [Fact]
    public void TheFirstTwoCollectScreensAreDirectWhateverTheSdkChoseAndARefusedRequestSpendsNone()
    {
        using var rig = new KiboRig(shownEvents: [GameKiboController.Merge5]);
        rig.Open();

        // Refused, since only Merge5 has a rule. Had it used up one of the two direct offers, the
        // second accepted one would already be "ad".
        rig.Kibo.ShowLevelPP();
        for (var i = 0; i < 3; i++) rig.Kibo.ShowMerage5();

        var offers = rig.Raised.Select(r => ((U2GPPCollect)r.Payload!).CollectPanel!.Result.pickCondition);
        // The rig's rules ask for "ad" every time, so the first two values show the controller
        // overriding the SDK's choice.
        Assert.Equal([PickCondition.direct, PickCondition.direct, PickCondition.ad], offers);
    }

    [Fact]
    public void TheSdksVideoPlaysUnderTheEventsPlacementAndOnlyItsRewardCompletesTheCollect()
    {
        using var rig = new KiboRig();
        rig.Open();
        rig.Kibo.ShowMerage5();
        rig.Raised.Clear();
        var manager = KiboSdk.GetAchievementManager()!;

        // A prop's video finishing is not the collect screen's.
        rig.Core.Events.Raise(GameEvents.EADEvent, new EADEvent { ADUnitID = GameManager.ShufflePropPlace, Status = ADStatus.GIVEN }, GameEvents.Group);
        rig.Core.Events.Raise(GameEvents.EADEvent, new EADEvent { ADUnitID = GameKiboController.Merge5, Status = ADStatus.CLOSE }, GameEvents.Group);
        Assert.Empty(rig.Raised);

        rig.Kibo.KiboCallbackManager!.TryToPlayAd(GameKiboController.Merge5);
        var ad = HoplonAd.For(rig.Host);
        Assert.True(ad.IsRewardedShowing);
        rig.Host.Step();
        ad.PressReward();
        rig.Host.Step();

        var done = Assert.Single(rig.Raised);
        Assert.Equal(GameEvents.EKiboAdCollect, done.Name);
        Assert.True(Assert.IsType<EKiboAdCollect>(done.Payload).IsSuc);
        // The SDK's own count of shown ads rises only for the video that was rewarded, not for the
        // two events raised by hand.
        Assert.Equal(1, manager.GetAchievement(KiboAchievementManager.SHOW_AD_NUMBER));
    }

    [Fact]
    public void WithNoVideoReadyTheSdkHearsAtOnceThatTheAdFailed()
    {
        using var rig = new KiboRig(ads: new HoplonConfig { RewardedFill = AdFill.Never, Banner = false });
        rig.Open();
        rig.Kibo.ShowMerage5();
        rig.Raised.Clear();

        rig.Kibo.KiboCallbackManager!.TryToPlayAd(GameKiboController.Merge5);

        // No frame is stepped after the request, so the failure must be reported within the call
        // itself.
        var done = Assert.Single(rig.Raised);
        Assert.False(Assert.IsType<EKiboAdCollect>(done.Payload).IsSuc);
        Assert.False(HoplonAd.For(rig.Host).IsRewardedShowing);
        Assert.Equal(0, KiboSdk.GetAchievementManager()!.GetAchievement(KiboAchievementManager.SHOW_AD_NUMBER));
    }

    [Fact]
    public void TheRulesAndCashOutRequestsOpenTheirScreens()
    {
        // The rig is not opened, so these two requests must work before the SDK has started.
        using var rig = new KiboRig();

        rig.Kibo.OpenRule("GameUI");
        rig.Kibo.ShowTixian();

        Assert.Equal([GameEvents.U2GPPRule, GameEvents.U2GPPCashOut], rig.Raised.Select(r => r.Name));
        Assert.True(Assert.IsType<U2GPPRule>(rig.Raised[0].Payload).Open);
        Assert.True(Assert.IsType<U2GPPCashOut>(rig.Raised[1].Payload).Open);
    }

    /// <summary>
    /// Turns a Moment into its controller call. A value without a case does nothing, so a new
    /// Moment needs a case here as well as a row in the theory; cell is used only by BigNumber.
    /// </summary>
    private static void Ask(GameKiboController kibo, Moment moment, CellCoord cell)
    {
        switch (moment)
        {
            case Moment.FreePP: kibo.ShowFreePP(); break;
            case Moment.PassLevel: kibo.ShowPassLevel(); break;
            case Moment.Merge5: kibo.ShowMerage5(); break;
            case Moment.BigNumber: kibo.ShowBigNumber(cell); break;
            case Moment.LevelPP: kibo.ShowLevelPP(); break;
            case Moment.Sign: kibo.ShowSign(); break;
        }
    }
}
