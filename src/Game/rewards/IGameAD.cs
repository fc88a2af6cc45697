using Hoplon;

namespace Game.Rewards;

/// <summary>The game's only door to advertising: every ad outcome comes back as "EADEvent".</summary>
public interface IGameAD : HoplonRewardedVideoListener, HoplonInterstitialAdListener, HoplonBannerAdListener
{
    /// <summary>
    /// With useCoupon, raises "EADEvent" {placeId, GIVEN} at once and shows nothing; otherwise plays a
    /// rewarded video if one is ready (nothing happens when none is).
    /// </summary>
    void ShowRewardAd(string placeId, bool useCoupon);

    void ShowInterstitialAD(string placeId);

    void ShowWakeup(string placeId);

    void ShowIconAD();

    void HideIconAD();

    /// <summary>The banner at the bottom of the window.</summary>
    void ShowBannerAD();

    void HideBannerAD();

    /// <summary>Whether an interstitial is ready; the id is not consulted.</summary>
    bool IsInterstitialReady(string placeId);

    bool IsRewardReadyAD();

    /// <summary>There is no A/B configuration: the empty value of T.</summary>
    T? GetAbtConfig<T>(string placeId);

    /// <summary>Ads are never removed.</summary>
    bool GetRemoveADStatus();
}
