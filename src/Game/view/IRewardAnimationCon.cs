using Engine.Mathematics;

namespace Game.View;

/// <summary>The reward flight: coins burst in the middle of the screen and fly to the cash button.</summary>
public interface IRewardAnimationCon
{
    /// <summary>
    /// Plays one flight to targetWorldPos for num cents (up to ten coins); each coin's arrival calls
    /// onStep, if given, with the amount that coin stands for.
    /// </summary>
    void PlayPPAnim(Vec3 targetWorldPos, int num, Action<int>? onStep = null);
}
