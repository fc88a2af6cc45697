/*
 * Wires the ads singleton of a headless host to recorders, so that tests can compare exact
 * sequences of what it did. A test steps Host to move time and calls Ad; the effects land as short
 * strings in View.Calls and Listener.Calls, and as booleans in Overlay. These are separate lists,
 * so the order between a view call and a listener callback can't be read from them.
 */
using Engine.Core;
using Hoplon;
using TestSupport;

namespace Hoplon.Tests;

/// <summary>A headless host with the ads singleton, a recording view and a recording listener.</summary>
internal sealed class AdRig : IDisposable
{
    public TestHost Test { get; } = new(folder: "hoplon-tests-");
    public HoplonAd Ad { get; }
    public RecordingView View { get; } = new();
    public RecordingListener Listener { get; } = new();
    public List<bool> Overlay { get; } = [];

    public AdRig(HoplonConfig? config = null)
    {
        // Property initializers run before this body, so Test, which Host reads, and the recorders
        // already exist.
        Ad = HoplonAd.For(Host);
        Ad.UseConfig(config ?? new HoplonConfig());
        Ad.View = View;
        // One recorder takes all three listener roles, so rewarded, interstitial and banner
        // callbacks share one list in order of arrival.
        Ad.SetHoplonRewardedVideoListener(Listener);
        Ad.SetHoplonInterstitialAdListener(Listener);
        Ad.SetHoplonBannerAdListener(Listener);
        // Showing an ad and closing it leaves true, then false in the list.
        Ad.OverlayChanged += Overlay.Add;
    }

    public EngineHost Host => Test.Host;

    public void Dispose() => Test.Dispose();
}

internal sealed class RecordingView : IHoplonAdView
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Show calls carry the ad entry and countdown calls don't, which tells them apart: "rewarded a
    /// 7" against "rewarded 6".
    /// </summary>
    public void ShowRewarded(string adEntry, int secondsLeft) => Calls.Add($"rewarded {adEntry} {secondsLeft}");
    public void SetRewardedCountdown(int secondsLeft) => Calls.Add($"rewarded {secondsLeft}");
    public void HideRewarded() => Calls.Add("rewarded hidden");
    public void ShowInterstitial(string adEntry, int secondsLeft) => Calls.Add($"interstitial {adEntry} {secondsLeft}");
    public void SetInterstitialCountdown(int secondsLeft) => Calls.Add($"interstitial {secondsLeft}");
    public void HideInterstitial() => Calls.Add("interstitial hidden");
    public void ShowBanner(BannerPos pos) => Calls.Add($"banner {pos}");
    public void HideBanner() => Calls.Add("banner hidden");
}

internal sealed class RecordingListener : HoplonRewardedVideoListener, HoplonInterstitialAdListener, HoplonBannerAdListener
{
    public List<string> Calls { get; } = [];
    /// <summary>
    /// Runs inside the callback, after the call has been recorded, so a handler finds that call
    /// last in Calls and can act on the ads while they are still reporting. Null means nothing
    /// extra happens.
    /// </summary>
    public Action? OnAny { get; set; }

    private void Add(string call)
    {
        Calls.Add(call);
        OnAny?.Invoke();
    }

    public void onRewardedVideoAdPlayStart(string adEntry, HoplonAdInfo info) => Add($"start {adEntry}");
    public void onRewardedVideoAdPlayFail(string adEntry, int code, string message) => Add($"fail {adEntry} {code}");
    /// <summary>
    /// The flag is written as True or False, so a rewarded close of "a" reads "closed a True".
    /// </summary>
    public void onRewardedVideoAdPlayClosed(string adEntry, bool isReward, HoplonAdInfo info) => Add($"closed {adEntry} {isReward}");
    public void onRewardedVideoAdPlayClicked(string adEntry, HoplonAdInfo info) => Add($"clicked {adEntry}");
    public void onInterstitialAdShow(string adEntry, HoplonAdInfo info) => Add($"inst show {adEntry}");
    public void onInterstitialAdClose(string adEntry, HoplonAdInfo info) => Add($"inst close {adEntry}");
    public void onInterstitialAdClick(string adEntry, HoplonAdInfo info) => Add($"inst click {adEntry}");
    public void onAdImpress(string unitId, HoplonAdInfo info) => Add($"banner impress {unitId}");
    public void onAdClick(string unitId, HoplonAdInfo info) => Add($"banner click {unitId}");
}
