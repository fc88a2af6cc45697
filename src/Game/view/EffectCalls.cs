using Engine.Mathematics;
using Engine.Threading;

namespace Game.View;

/// <summary>The board's fire-and-forget bursts: the task-free path where the effects offer one, the task otherwise.</summary>
public static class EffectCalls
{
    public static void StartSelectEffect(this IEffect? effect, Vec3 pos, Rgba color)
    {
        if (effect is IEffectBursts bursts) bursts.StartSelectEffect(pos, color);
        else effect?.PlaySelectEffect(pos, color).Forget("PlaySelectEffect");
    }

    public static void StartMergeEffect(this IEffect? effect, Vec3 pos, Rgba color)
    {
        if (effect is IEffectBursts bursts) bursts.StartMergeEffect(pos, color);
        else effect?.PlayMergeEffect(pos, color).Forget("PlayMergeEffect");
    }
}
