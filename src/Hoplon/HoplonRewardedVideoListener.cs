namespace Hoplon;

/// <summary>Callbacks of a rewarded video, each with the adEntry it was shown for.</summary>
public interface HoplonRewardedVideoListener
{
    void onRewardedVideoAdPlayStart(string adEntry, HoplonAdInfo info);

    /// <summary>The video could not be shown; no other callback follows for this show.</summary>
    void onRewardedVideoAdPlayFail(string adEntry, int code, string message);

    /// <summary>The video closed; isReward tells whether the reward was earned.</summary>
    void onRewardedVideoAdPlayClosed(string adEntry, bool isReward, HoplonAdInfo info);

    void onRewardedVideoAdPlayClicked(string adEntry, HoplonAdInfo info);
}
