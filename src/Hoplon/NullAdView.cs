namespace Hoplon;

/// <summary>Shows nothing: the SDK's state and callbacks run as they would under a visible view.</summary>
internal sealed class NullAdView : IHoplonAdView
{
    public static readonly NullAdView Instance = new();

    public void ShowRewarded(string adEntry, int secondsLeft) { }
    public void SetRewardedCountdown(int secondsLeft) { }
    public void HideRewarded() { }
    public void ShowInterstitial(string adEntry, int secondsLeft) { }
    public void SetInterstitialCountdown(int secondsLeft) { }
    public void HideInterstitial() { }
    public void ShowBanner(BannerPos pos) { }
    public void HideBanner() { }
}
