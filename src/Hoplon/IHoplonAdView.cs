namespace Hoplon;

/// <summary>
/// What the stand-in's ads look like on screen. The SDK decides everything (fills, countdowns, pacing,
/// callbacks); a view only shows it and forwards the player's presses to the SDK's Press methods.
/// </summary>
public interface IHoplonAdView
{
    /// <summary>The rewarded-video overlay over the whole window, with its Skip button.</summary>
    void ShowRewarded(string adEntry, int secondsLeft);

    /// <summary>A new whole number of seconds left; at 0 the "Get reward" button replaces Skip.</summary>
    void SetRewardedCountdown(int secondsLeft);

    void HideRewarded();

    /// <summary>The interstitial overlay over the whole window, its Close button still hidden.</summary>
    void ShowInterstitial(string adEntry, int secondsLeft);

    /// <summary>A new whole number of seconds left; at 0 the Close button shows.</summary>
    void SetInterstitialCountdown(int secondsLeft);

    void HideInterstitial();

    void ShowBanner(BannerPos pos);

    void HideBanner();
}
