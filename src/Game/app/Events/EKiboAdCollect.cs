namespace Game.App.Events;

/// <summary>Payload of "EKiboAdCollect": the rewarded ad of a reward ended.</summary>
public sealed class EKiboAdCollect
{
    /// <summary>True when the ad was watched to the end.</summary>
    public bool IsSuc { get; init; }
}
