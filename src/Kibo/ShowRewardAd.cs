namespace KiboNS;

/// <summary>App callback that plays a rewarded video for an event.</summary>
public delegate void ShowRewardAd(string eventName);
