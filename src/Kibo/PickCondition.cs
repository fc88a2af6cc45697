namespace KiboNS;

/// <summary>How an offer is collected: after a rewarded video, or at once.</summary>
public enum PickCondition
{
    ad = 0,
    direct = 1,
}
