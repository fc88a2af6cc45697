namespace Game.View;

/// <summary>The reward flight (coins and cash flying to their counters); its operations come with the cash rewards.</summary>
public interface IRewardAnimationCon
{
}
