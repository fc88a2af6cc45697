/*
 * Registers one object as the ads SDK's listener when it is constructed, then passes show requests
 * down to the SDK and outcomes back up. A request goes out only if the SDK reports an ad ready;
 * the banner skips that check. The outcome arrives later in an SDK callback, which picks an
 * ADStatus and ends in a single raise on the framework's event bus. GameKiboController listens
 * there and completes a collect when a GIVEN event carries its current placement id.
 */
using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Services;
using Game.App.Events;
using Hoplon;

namespace Game.Rewards;

/// <summary>
/// Wraps the ads SDK: asks it for rewarded videos, interstitials and the banner, and turns its callbacks
/// into "EADEvent" with the placement id and the outcome.
/// </summary>
public sealed class GameADController : IGameAD
{
    /// <summary>The interstitial's placement id.</summary>
    [SuppressMessage("Naming", "CA1707", Justification = "The placement's field keeps the name the collect screen knows it by.")]
    public static readonly string AdPlace_Inst = "AdPlace_Inst";

    public GameADController()
    {
        InitSDK();
    }

    private static HoplonAd Ad => HoplonAd.Instance;

    private void InitSDK()
    {
        var ad = Ad;
        ad.SetHoplonRewardedVideoListener(this);
        ad.SetHoplonInterstitialAdListener(this);
        ad.SetHoplonBannerAdListener(this);
        HoplonConfig.configLoader = new HoplonConigLoader(OnLoader);
    }

    // The game keeps the SDK's configuration file as it is.
    private static HoplonConfig OnLoader(HoplonConfig fileConfig)
    {
        Log.Info("run into the loader");
        return fileConfig;
    }

    /// <summary>
    /// With no coupon and no video ready, this returns without raising an event, so a caller that
    /// needs an answer checks IsRewardReadyAD first, as GameKiboController does.
    /// </summary>
    public void ShowRewardAd(string placeId, bool useCoupon)
    {
        if (useCoupon)
        {
            // A coupon grants the reward without a video: placement "BigNumber" raises GIVEN with
            // "BigNumber", just as a fully watched video would.
            FireRewardADEvent(ADStatus.GIVEN, placeId);
            return;
        }
        if (IsRewardReadyAD()) Ad.ShowReward(placeId);
    }

    public void ShowInterstitialAD(string placeId)
    {
        if (IsInterstitialReady(placeId)) Ad.ShowInterstitial(placeId);
    }

    public void ShowWakeup(string placeId)
    {
    }

    public void ShowIconAD()
    {
    }

    public void HideIconAD()
    {
    }

    public void ShowBannerAD() => Ad.ShowBanner(BannerPos.BOTTOM);

    public void HideBannerAD() => Ad.HideBanner();

    /// <summary>
    /// The answer is the same for every placeId, because the SDK is asked about interstitials in
    /// general.
    /// </summary>
    public bool IsInterstitialReady(string placeId) => Ad.HasInterstitial();

    public bool IsRewardReadyAD() => Ad.HasReward();

    public T? GetAbtConfig<T>(string placeId) => default;

    public bool GetRemoveADStatus() => false;

    public void onRewardedVideoAdPlayStart(string adEntry, HoplonAdInfo info) => FireRewardADEvent(ADStatus.OPEN, adEntry);

    public void onRewardedVideoAdPlayFail(string adEntry, int code, string message)
    {
    }

    /// <summary>
    /// Closing raises one event, not two: GIVEN if the reward was earned, otherwise CLOSE, so
    /// listeners must treat GIVEN as the end of the video too.
    /// </summary>
    public void onRewardedVideoAdPlayClosed(string adEntry, bool isReward, HoplonAdInfo info) =>
        FireRewardADEvent(isReward ? ADStatus.GIVEN : ADStatus.CLOSE, adEntry);

    public void onRewardedVideoAdPlayClicked(string adEntry, HoplonAdInfo info) => FireRewardADEvent(ADStatus.CLICK, adEntry);

    public void onInterstitialAdShow(string adEntry, HoplonAdInfo info) => FireInstEvent(ADStatus.SHOW, adEntry);

    public void onInterstitialAdClose(string adEntry, HoplonAdInfo info) => FireInstEvent(ADStatus.CLOSE, adEntry);

    public void onInterstitialAdClick(string adEntry, HoplonAdInfo info) => FireInstEvent(ADStatus.CLICK, adEntry);

    public void onAdImpress(string unitId, HoplonAdInfo info)
    {
    }

    public void onAdClick(string unitId, HoplonAdInfo info)
    {
    }

    /// <summary>Raises "EADEvent" for a rewarded video's outcome.</summary>
    public static void FireRewardADEvent(ADStatus status, string cpAdUnitID) => Fire(status, cpAdUnitID);

    /// <summary>Raises "EADEvent" for an interstitial's outcome.</summary>
    public static void FireInstEvent(ADStatus status, string cpAdUnitID) => Fire(status, cpAdUnitID);

    /// <summary>
    /// Without a current framework core the event is dropped silently.
    /// </summary>
    private static void Fire(ADStatus status, string cpAdUnitID) =>
        FrameworkCore.Current?.Events.Raise(GameEvents.EADEvent, new EADEvent { ADUnitID = cpAdUnitID, Status = status }, GameEvents.Group);
}
