/*
 * Checks when ads become ready and what a request does before and after that, in simulated time
 * moved by StepMs. A rewarded video depends on its fill setting alone. An interstitial needs its
 * fill and also 30 seconds since start-up or since the previous one closed, so the longer wait
 * decides. The tests then compare the calls recorded by the rig's view and listener; the last ones
 * cover the banner and the separation of hosts.
 */
namespace Hoplon.Tests;

public class FillAndPacingTests
{
    /// <summary>
    /// The fill setting, the seconds to wait and whether a video is then ready. 2.9 and 3.0 stand
    /// on either side of a three-second fill.
    /// </summary>
    public static TheoryData<string, double, bool> Fills => new()
    {
        { "always", 0, true },
        { "never", 0, false },
        { "never", 10_000, false },
        { "3", 2.9, false },
        { "3", 3.0, true },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void ARewardedFillDecidesWhenTheFirstVideoIsReady(string fill, double afterSeconds, bool ready)
    {
        // A number must stand bare in the JSON and a word needs quotes, so 3 gives
        // {"rewardedFill": 3} and always gives {"rewardedFill": "always"}.
        var config = HoplonConfig.Parse($$"""{"rewardedFill": {{(char.IsDigit(fill[0]) ? fill : $"\"{fill}\"")}}}""", out var problem);
        Assert.Null(problem);
        using var rig = new AdRig(config);
        // With zero seconds no frame is stepped at all, so "always" has to be ready before the
        // first frame.
        if (afterSeconds > 0) rig.Host.StepMs((int)Math.Round(afterSeconds * 1000));

        Assert.Equal(ready, rig.Ad.HasReward());
        rig.Ad.ShowReward("p");
        // A refused video is still answered, with a fail callback carrying the no-fill code.
        Assert.Equal(ready ? "start p" : $"fail p {HoplonAd.ErrorNoFill}", Assert.Single(rig.Listener.Calls));
        Assert.Equal(ready, rig.Ad.IsRewardedShowing);
    }

    [Fact]
    public void NoInterstitialWithin30SecondsOfStartUpOrOfThePreviousOneWhateverTheGameAsks()
    {
        using var rig = new AdRig();
        rig.Host.StepMs(29_900);
        Assert.False(rig.Ad.HasInterstitial());
        rig.Ad.ShowInterstitial("AdPlace_Inst");
        // Unlike a rewarded video, an interstitial asked for too early is dropped without any
        // callback.
        Assert.Empty(rig.Listener.Calls);
        Assert.Empty(rig.View.Calls);

        rig.Host.StepMs(100);
        Assert.True(rig.Ad.HasInterstitial());
        rig.Ad.ShowInterstitial("AdPlace_Inst");
        Assert.Equal(["inst show AdPlace_Inst"], rig.Listener.Calls);
        Assert.Equal([true], rig.Overlay);

        // Close shows after 3 s and not before.
        rig.Host.StepMs(2900);
        rig.Ad.PressClose();
        Assert.True(rig.Ad.IsInterstitialShowing);
        rig.Host.StepMs(100);
        rig.Ad.PressClose();
        // The countdown reports each whole second down to 0, and only then does closing work. The
        // press at 2.9 s leaves no trace in this list.
        Assert.Equal(["interstitial AdPlace_Inst 3", "interstitial 2", "interstitial 1", "interstitial 0", "interstitial hidden"], rig.View.Calls);
        Assert.Equal(["inst show AdPlace_Inst", "inst close AdPlace_Inst"], rig.Listener.Calls);
        Assert.Equal([true, false], rig.Overlay);

        // The next one waits 30 s from that close.
        rig.Host.StepMs(29_900);
        Assert.False(rig.Ad.HasInterstitial());
        rig.Ad.ShowInterstitial("AdPlace_Inst");
        Assert.False(rig.Ad.IsInterstitialShowing);
        rig.Host.StepMs(100);
        Assert.True(rig.Ad.HasInterstitial());
    }

    [Fact]
    public void AnInterstitialFillLongerThanThePacingHoldsItBack()
    {
        using var rig = new AdRig(new HoplonConfig { InterstitialFill = AdFill.After(45) });
        rig.Host.StepMs(44_000);
        // The 30 seconds of pacing are over by now, so only the 45-second fill can be holding the
        // ad back.
        Assert.False(rig.Ad.HasInterstitial());
        rig.Host.StepMs(1000);
        Assert.True(rig.Ad.HasInterstitial());

        using var never = new AdRig(new HoplonConfig { InterstitialFill = AdFill.Never });
        // Twice the pacing time, to show that "never" isn't merely late.
        never.Host.StepMs(60_000);
        Assert.False(never.Ad.HasInterstitial());
    }

    [Fact]
    public void TheBannerShowsOnceWhereAskedAndNotAtAllWhenSwitchedOff()
    {
        using var rig = new AdRig();
        rig.Ad.ShowBanner(BannerPos.BOTTOM);
        // Repeating a show or a hide must change nothing: the view gets one call for each pair and
        // the listener one impression. The press between them reaches only the listener.
        rig.Ad.ShowBanner(BannerPos.BOTTOM);
        rig.Ad.PressBanner();
        rig.Ad.HideBanner();
        rig.Ad.HideBanner();
        Assert.Equal(["banner BOTTOM", "banner hidden"], rig.View.Calls);
        Assert.Equal([$"banner impress {HoplonAd.BannerUnitId}", $"banner click {HoplonAd.BannerUnitId}"], rig.Listener.Calls);

        using var off = new AdRig(new HoplonConfig { Banner = false });
        off.Ad.ShowBanner(BannerPos.BOTTOM);
        Assert.False(off.Ad.IsBannerShowing);
        Assert.Empty(off.View.Calls);
        Assert.Empty(off.Listener.Calls);
    }

    [Fact]
    public void EachHostHasItsOwnSingleton()
    {
        using var a = new AdRig();
        // Leaves a video open on the first host; the second must still have one ready, so this
        // state isn't shared.
        a.Ad.ShowReward("a");
        using var b = new AdRig();
        Assert.NotSame(a.Ad, b.Ad);
        Assert.True(b.Ad.HasReward());
        // Instance now gives the second host's object although the first rig is still alive, so a
        // test with two rigs should go through each rig's Ad.
        Assert.Same(b.Ad, HoplonAd.Instance);
    }
}
