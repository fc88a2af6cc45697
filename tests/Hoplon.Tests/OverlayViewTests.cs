/*
 * Checks the ad overlay as scene objects on a headless host. Each test fetches the host's
 * HoplonAd, gives it default settings and finds the views by path under "HoplonAds" in the
 * persistent scene. One drives a rewarded video by its on-screen button, the other measures the
 * banner's rectangle.
 */
using Engine.SceneGraph;
using Engine.UI;
using TestSupport;

namespace Hoplon.Tests;

public class OverlayViewTests
{
    [Fact]
    public void TheRewardedOverlayOffersSkipThenGetRewardAndItsButtonsReachTheSdk()
    {
        using var t = new TestHost(folder: "hoplon-tests-");
        var ad = HoplonAd.For(t.Host);
        ad.UseConfig(new HoplonConfig());
        var listener = new RecordingListener();
        ad.SetHoplonRewardedVideoListener(listener);

        ad.ShowReward("CrashProp");
        var root = t.Host.Scenes.PersistentScene.Find("HoplonAds")!.Transform;
        GameObject Part(string path) => root.Find(path)!.GameObject;
        Assert.True(Part("HoplonRewarded").ActiveInHierarchy);
        Assert.True(Part("HoplonRewarded/Panel/BtnSkip").ActiveInHierarchy);
        Assert.False(Part("HoplonRewarded/Panel/BtnReward").ActiveInHierarchy);

        // The default countdown is 5 seconds, so this step ends it and the overlay swaps Skip for
        // the reward button.
        t.Host.StepMs(5000);
        Assert.False(Part("HoplonRewarded/Panel/BtnSkip").ActiveInHierarchy);
        Assert.True(Part("HoplonRewarded/Panel/BtnReward").GetComponent<Button>()!.Click());

        Assert.False(Part("HoplonRewarded").ActiveInHierarchy);
        Assert.Equal(["start CrashProp", "closed CrashProp True"], listener.Calls);
    }

    [Fact]
    public void TheBannerIsAStripAlongTheBottomOfTheWindow()
    {
        using var t = new TestHost(540, 960, folder: "hoplon-tests-");
        var ad = HoplonAd.For(t.Host);
        ad.UseConfig(new HoplonConfig());
        ad.ShowBanner(BannerPos.BOTTOM);
        t.Host.Step();

        var banner = t.Host.Scenes.PersistentScene.Find("HoplonAds")!.Transform.Find("HoplonBanner")!.GameObject.GetComponent<RectTransform>()!;
        var rect = banner.ScreenRect;
        Assert.True(banner.GameObject.ActiveInHierarchy);
        Assert.Equal(540, rect.Width, 1);
        Assert.Equal(HoplonAd.BannerReferenceHeight / 2, rect.Height, 1);
        // Screen Y grows downwards, so a strip on the bottom edge has its top plus its height at
        // the window height, 960.
        Assert.Equal(960, rect.Y + rect.Height, 1);
    }
}
