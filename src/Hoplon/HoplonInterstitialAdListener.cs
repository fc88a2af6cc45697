namespace Hoplon;

/// <summary>Callbacks of an interstitial, each with the adEntry it was shown for.</summary>
public interface HoplonInterstitialAdListener
{
    void onInterstitialAdShow(string adEntry, HoplonAdInfo info);
    void onInterstitialAdClose(string adEntry, HoplonAdInfo info);
    void onInterstitialAdClick(string adEntry, HoplonAdInfo info);
}
