namespace Hoplon;

/// <summary>Callbacks of the banner.</summary>
public interface HoplonBannerAdListener
{
    void onAdImpress(string unitId, HoplonAdInfo info);
    void onAdClick(string unitId, HoplonAdInfo info);
}
