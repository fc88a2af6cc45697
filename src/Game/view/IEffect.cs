using Engine.Mathematics;

namespace Game.View;

/// <summary>The board's particle effects and their pools.</summary>
public interface IEffect
{
    /// <summary>Loads the effect templates and fills the pools.</summary>
    Task PreLoad();

    /// <summary>Three fireworks over the level bar.</summary>
    void PlayLevelUpEffect();

    void PlayCrashEffect(Vec3 pos);

    /// <summary>The one burst of a tile that reached the maximum value, at pos; not pooled.</summary>
    void PlayMaxValueEffect(Vec3 pos);

    /// <summary>A burst in color at pos; completes once the effect is back in its pool.</summary>
    Task PlayMergeEffect(Vec3 pos, Rgba color);

    /// <summary>A burst in color at pos; completes once the effect is back in its pool.</summary>
    Task PlaySelectEffect(Vec3 pos, Rgba color);

    /// <summary>Three reward-card fireworks over the level bar.</summary>
    void PlayPPCardEffect();
}
