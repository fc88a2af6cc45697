/*
 * Drives the running game through its ad paths and checks which ad events come out and what they
 * pay for. AdsRig starts a game on its own data folder, then sets an ad configuration and listens
 * on the event bus. A test asks for an ad through IGameAD or raises a prop request, presses the
 * overlay's buttons through HoplonAd and compares the recorded events. Ad waits run on the game's
 * clock, so a test steps the host before it takes a reward or closes an interstitial.
 */
using Engine.Core;
using Engine.Services;
using Game.App;
using Game.App.Events;
using Game.Board;
using Game.Progress;
using Game.Rewards;
using Game.View;
using Hoplon;

namespace Play.Tests;

/// <summary>The whole game with the ads stand-in, recording the ad, tip and multiplier events.</summary>
internal sealed class AdsRig : IDisposable
{
    public GameFixture Game { get; }
    public List<(string Id, ADStatus Status)> AdEvents { get; } = [];
    public List<string> OpenedScreens { get; } = [];
    /// <summary>The multiplier as each "GameMultiple" found it.</summary>
    public List<int> MultipleRaised { get; } = [];

    /// <summary>
    /// The order matters: the save is written before the fixture opens the folder, and the
    /// listeners come after StartPlay, so events raised while the game starts are not recorded.
    /// </summary>
    public AdsRig(HoplonConfig config, Action<GlobalData>? profile = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "play-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        SavedGame.Write(dir, null, profile: profile);
        Game = new GameFixture(dataDir: dir);
        Game.StartPlay();
        Ad.UseConfig(config);
        Core.Events.AddListener(GameEvents.EADEvent, p => AdEvents.Add((((EADEvent)p!).ADUnitID, ((EADEvent)p!).Status)));
        // Only openings are kept; a U2UChangeUI that closes a screen fails the pattern and is
        // dropped.
        Core.Events.AddListener(GameEvents.U2UChangeUI, p => { if (p is U2UChangeUI { Open: true } c) OpenedScreens.Add(c.Name); });
        // Reads the multiplier inside the handler, so a test can tell whether it had already grown
        // when the event was raised.
        Core.Events.AddListener(GameEvents.GameMultiple, _ => MultipleRaised.Add(Core.Get<ILevel>().Multiple));
    }

    /// <summary>
    /// Resolved through the static current core on each use, so the rig is only meaningful while
    /// its own game is the running one.
    /// </summary>
    public FrameworkCore Core => FrameworkCore.Current!;
    public HoplonAd Ad => HoplonAd.For(Game.Host);
    public IGameAD GameAD => Core.Get<IGameAD>();
    public IGlobal Global => Core.Get<IGlobal>();
    public int Multiple => Core.Get<ILevel>().Multiple;

    public void Raise(string name) => Core.Events.Raise(name, null, GameEvents.Group);

    public void Dispose() => Game.Dispose();
}

public class AdsControllerTests
{
    private static readonly HoplonConfig Always = new();
    private static readonly HoplonConfig NoFill = new() { RewardedFill = AdFill.Never, InterstitialFill = AdFill.Never };

    [Fact]
    public void TheAdsControllerIsCreatedFirstAndTheBannerShowsBeforePlayStarts()
    {
        using var game = new GameFixture();
        Assert.True(game.Host.StepUntil(() => game.Runner.Manager is not null, 60));
        var core = FrameworkCore.Current!;
        bool? bannerAtStart = null;
        // The listener has to be in place before StartPlay. The ??= keeps the answer of the first
        // GameStart, and a null, meaning the event never came, fails the assertion below.
        core.Events.AddListener(GameEvents.GameStart, _ => bannerAtStart ??= HoplonAd.For(game.Host).IsBannerShowing);
        game.StartPlay();

        Assert.Equal(typeof(IGameAD), core.CreationOrder[0]);
        Assert.True(bannerAtStart);
        Assert.True(game.Log.Contains("run into the loader"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACouponRaisesExactlyOneGivenBeforeReturningWhateverTheSdksState(bool fill)
    {
        using var rig = new AdsRig(fill ? Always : NoFill);
        // With fill on, another placement's video is already open when the coupon is used; without
        // fill no video can be had. Clearing the list drops the events of that first video,
        // leaving only the coupon's.
        if (fill) rig.Ad.ShowReward("other");
        rig.AdEvents.Clear();

        rig.GameAD.ShowRewardAd("PassLevel", true);

        // Checked without stepping a frame, so GIVEN must have been raised inside the ShowRewardAd
        // call itself.
        Assert.Equal([("PassLevel", ADStatus.GIVEN)], rig.AdEvents);
    }

    [Fact]
    public void AVideoReportsOpenThenGivenOnlyWhenTheRewardIsTakenAndCloseWhenSkipped()
    {
        using var rig = new AdsRig(Always);
        rig.GameAD.ShowRewardAd("Merge5", false);
        rig.Ad.PressAd();
        rig.Ad.PressSkip();
        Assert.Equal([("Merge5", ADStatus.OPEN), ("Merge5", ADStatus.CLICK), ("Merge5", ADStatus.CLOSE)], rig.AdEvents);

        rig.AdEvents.Clear();
        rig.GameAD.ShowRewardAd("Merge5", false);
        // The reward counts only after the video has run for a while: the prop test below shows a
        // press at 4 seconds doing nothing and one at 5 seconds paying.
        rig.Game.Host.StepMs(5000);
        rig.Ad.PressReward();
        Assert.Equal([("Merge5", ADStatus.OPEN), ("Merge5", ADStatus.GIVEN)], rig.AdEvents);
    }

    [Fact]
    public void WithoutAReadyVideoShowRewardAdDoesNothing()
    {
        using var rig = new AdsRig(NoFill);
        Assert.False(rig.GameAD.IsRewardReadyAD());
        rig.GameAD.ShowRewardAd("Login", false);
        Assert.Empty(rig.AdEvents);
        Assert.False(rig.Ad.IsOverlayShowing);
    }

    [Fact]
    public void InterstitialEventsCarryTheInterstitialsOwnPlacementAndReadinessIgnoresTheId()
    {
        using var rig = new AdsRig(Always);
        // The placement, an unrelated name and an empty id must all get the same answer, first
        // while the interstitial is not ready and again after 30 seconds.
        string[] ids = [GameADController.AdPlace_Inst, "ShuffleProp", ""];
        Assert.All(ids, id => Assert.False(rig.GameAD.IsInterstitialReady(id)));
        rig.Game.Host.StepMs(30_000);
        Assert.All(ids, id => Assert.True(rig.GameAD.IsInterstitialReady(id)));

        rig.GameAD.ShowInterstitialAD(GameADController.AdPlace_Inst);
        rig.Ad.PressAd();
        rig.Game.Host.StepMs(3000);
        rig.Ad.PressClose();

        Assert.Equal([("AdPlace_Inst", ADStatus.SHOW), ("AdPlace_Inst", ADStatus.CLICK), ("AdPlace_Inst", ADStatus.CLOSE)], rig.AdEvents);
    }

    [Fact]
    public void TheMusicIsDuckedWhileAnAdCoversTheWindow()
    {
        using var rig = new AdsRig(Always);
        rig.Game.Host.StepMs(AudioController.EntryMusicDelayMs + 100);
        // Keeps the source object itself, so the later asserts see its volume change from full to
        // ducked and back without another lookup.
        var music = ((AudioController)rig.Core.Get<IAudio>()).ActiveSources[AudioController.Background];
        Assert.Equal(1f, music.Volume);

        rig.GameAD.ShowRewardAd("ShuffleProp", false);
        Assert.Equal(AudioController.DuckedMusicVolume, music.Volume);
        rig.Ad.PressSkip();
        Assert.Equal(1f, music.Volume);
    }
}

public class PropRequestTests
{
    private static readonly HoplonConfig Always = new();

    /// <summary>
    /// The shared list feeds both the theory below and the listener count after the scene is
    /// destroyed, so a request added here is covered by both.
    /// </summary>
    private static readonly string[] RequestNames =
        [GameEvents.U2GShuffleProp, GameEvents.U2GFilterProp, GameEvents.U2GDoubleProp, GameEvents.U2GMultipleProp, GameEvents.U2GCrashProp];

    public static TheoryData<string> Requests => new(RequestNames);

    [Theory]
    [MemberData(nameof(Requests))]
    public void WithNoFreeUseAndNoVideoEveryPropOpensTheNoAdsTipAndGrantsNothing(string request)
    {
        using var rig = new AdsRig(new HoplonConfig { RewardedFill = AdFill.Never });
        rig.Raise(request);
        Assert.Equal([ScreenNames.TipUI], rig.OpenedScreens);
        Assert.Empty(rig.AdEvents);
        Assert.False(rig.Ad.IsOverlayShowing);
        Assert.False(rig.Global.PropCrashNumCanUse);
    }

    [Fact]
    public void AFreeUseIsGrantedAtOnceAndSpendsOneCharge()
    {
        // Two charges make the spending visible: after the first use one is left and
        // PropMultipleNumCanUse stays true, after the second none is left and it turns false.
        using var rig = new AdsRig(Always, g => g.PropMultipleNum = 2);
        var before = rig.Multiple;

        rig.Raise(GameEvents.U2GMultipleProp);

        Assert.Equal([("MultipleProp", ADStatus.GIVEN)], rig.AdEvents);
        Assert.Equal(before + 1, rig.Multiple);
        Assert.False(rig.Ad.IsOverlayShowing);
        Assert.True(rig.Global.PropMultipleNumCanUse);
        rig.Raise(GameEvents.U2GMultipleProp);
        Assert.False(rig.Global.PropMultipleNumCanUse);
        Assert.Equal(before + 2, rig.Multiple);
    }

    [Fact]
    public void AVideoPaidPropIsAppliedOnlyOnTheRewardOfItsOwnPlacement()
    {
        using var rig = new AdsRig(Always);
        var before = rig.Multiple;

        rig.Raise(GameEvents.U2GMultipleProp);
        Assert.True(rig.Ad.IsRewardedShowing);
        // The cash side's reward and a skipped video change nothing.
        rig.Core.Events.Raise(GameEvents.EADEvent, new EADEvent { ADUnitID = "PassLevel", Status = ADStatus.GIVEN }, GameEvents.Group);
        // At this point both the foreign GIVEN raised above and a skip of the prop's own video
        // have happened, and neither may move the multiplier.
        rig.Ad.PressSkip();
        Assert.Equal(before, rig.Multiple);
        Assert.Empty(rig.MultipleRaised);

        rig.Raise(GameEvents.U2GMultipleProp);
        // Four seconds is too early, so the first press leaves the multiplier alone; one more
        // second brings the video to five, and the second press pays.
        rig.Game.Host.StepMs(4000);
        rig.Ad.PressReward();
        Assert.Equal(before, rig.Multiple);
        rig.Game.Host.StepMs(1000);
        rig.Ad.PressReward();

        Assert.Equal(before + 1, rig.Multiple);
        // Raised after the multiplier grew.
        Assert.Equal([before + 1], rig.MultipleRaised);
    }

    [Fact]
    public void AVideoPaidCrashArmsCrashModeAndAPaidDoubleDoublesTheBoardAfterGetReward()
    {
        using var rig = new AdsRig(Always);
        rig.Raise(GameEvents.U2GCrashProp);
        rig.Game.Host.StepMs(5000);
        rig.Ad.PressReward();
        Assert.True(rig.Global.PropCrashNumCanUse);

        var level = rig.Core.Get<ILevel>();
        // ToArray takes a snapshot. A lazy query would be evaluated again after the doubling and
        // compare the board with itself.
        var grades = level.GetData().Select(d => d.P).ToArray();
        rig.Raise(GameEvents.U2GDoubleProp);
        rig.Game.Host.StepMs(1000);
        Assert.Equal(grades, level.GetData().Select(d => d.P));
        rig.Game.Host.StepMs(4000);
        rig.Ad.PressReward();
        // The doubling is not checked in the frame of the reward; half a second is stepped first,
        // then every value must be exactly one higher than in the snapshot.
        rig.Game.Host.StepMs(500);
        Assert.Equal(grades.Select(p => p + 1), level.GetData().Select(d => d.P));
    }

    [Fact]
    public void AfterTheSceneIsDestroyedThePropRequestsReachNobody()
    {
        using var rig = new AdsRig(new HoplonConfig { RewardedFill = AdFill.Never });
        var events = rig.Core.Events;
        string[] names = [.. RequestNames, GameEvents.U2GReset, GameEvents.EKIBOOpen, GameEvents.EADEvent];
        // Counts are compared as differences, not with zero, because listeners outside the scene
        // stay: the rig itself listens to EADEvent. Each name must lose exactly one listener.
        var counts = names.Select(n => events.Count(n)).ToArray();

        Engine.SceneGraph.GameObject.Destroy(rig.Game.Runner.Manager!.GameObject);
        rig.Game.Host.Step();

        Assert.Equal(counts.Select(c => c - 1), names.Select(n => events.Count(n)));
    }
}
