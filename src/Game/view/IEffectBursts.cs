using Engine.Mathematics;

namespace Game.View;

/// <summary>
/// Tinted bursts that nobody waits for, started without a task: the board plays one on every tile a finger
/// links, so these allocate nothing. Callers that need to know when a burst is over use <see cref="IEffect"/>.
/// </summary>
public interface IEffectBursts
{
    /// <summary>What <see cref="IEffect.PlaySelectEffect"/> shows, with no task to complete.</summary>
    void StartSelectEffect(Vec3 pos, Rgba color);

    /// <summary>What <see cref="IEffect.PlayMergeEffect"/> shows, with no task to complete.</summary>
    void StartMergeEffect(Vec3 pos, Rgba color);
}
