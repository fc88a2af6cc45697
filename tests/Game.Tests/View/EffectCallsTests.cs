/*
 * Checks that StartSelectEffect and StartMergeEffect fall back to the task-returning plays when an
 * effect offers nothing else, and that both accept a null effect. The nested TaskOnlyEffect
 * records the calls it gets.
 */
using Engine.Mathematics;
using Game.View;

namespace Game.Tests.View;

public class EffectCallsTests
{
    /// <summary>Effects with only the task-returning plays; records what was asked.</summary>
    private sealed class TaskOnlyEffect : IEffect
    {
        public readonly List<(string Kind, Vec3 Pos, Rgba Color)> Calls = [];
        public Task PreLoad() => Task.CompletedTask;
        public void PlayLevelUpEffect() { }
        public void PlayCrashEffect(Vec3 pos) { }
        public void PlayMaxValueEffect(Vec3 pos) { }
        public void PlayPPCardEffect() { }

        public Task PlayMergeEffect(Vec3 pos, Rgba color)
        {
            Calls.Add(("merge", pos, color));
            return Task.CompletedTask;
        }

        public Task PlaySelectEffect(Vec3 pos, Rgba color)
        {
            Calls.Add(("select", pos, color));
            return Task.CompletedTask;
        }
    }

    [Fact]
    public void EffectsWithoutTheTaskFreeBurstsStillPlayThroughTheirTasksAndNoEffectsPlayNothing()
    {
        var fx = new TaskOnlyEffect();
        var at = new Vec3(1, 2, 3);

        ((IEffect)fx).StartSelectEffect(at, Rgba.White);
        ((IEffect)fx).StartMergeEffect(at, Rgba.Black);
        ((IEffect?)null).StartSelectEffect(at, Rgba.White);
        ((IEffect?)null).StartMergeEffect(at, Rgba.White);

        // Four starts leave two records: the calls on null neither throw nor reach fx. Comparing
        // the whole list also checks the order and that position and colour arrive unchanged.
        Assert.Equal([("select", at, Rgba.White), ("merge", at, Rgba.Black)], fx.Calls);
    }
}
