/*
 * Plays select, merge and level-up effects together and checks that 15 frames of them allocate
 * nothing on the current thread's heap. The effects are played twice: the first round fills pools
 * and warms code paths, the second is measured. The counts of effects out and of sprites drawn
 * prove that the measured frames had work to do.
 */
using Engine.Core;
using Engine.Threading;
using Game.App;

namespace Play.Tests;

/// <summary>Heap allocations of the game's frames while its effects play (counted as in AllocationTests).</summary>
[Collection(nameof(AllocationCollection))]
public class EffectAllocationTests
{
    [Fact]
    public void FramesWhileSelectMergeAndLevelUpEffectsPlayAllocateNothing()
    {
        using var rig = new EffectRig(SettleRig.Unlinkable());
        rig.Host.Logger.MinLevel = LogLevel.Info;
        rig.Host.StepMs(3000);
        void PlayAll()
        {
            for (var i = 0; i < 10; i++) rig.Effects.PlaySelectEffect(rig.Cell(i % 5, i / 5), Utils.ConvertNodeColor(1 + i)).Forget();
            for (var i = 0; i < 3; i++) rig.Effects.PlayMergeEffect(rig.Cell(i, 3), Utils.ConvertNodeColor(5 + i)).Forget();
            rig.Effects.PlayLevelUpEffect();
            // Every effect has been rented and started.
            rig.Host.StepMs(210);
        }
        // A first round warms every path.
        PlayAll();
        // Long enough for the first round to end and return to the pools. The second round then
        // reuses those instances, and the exact counts of 10, 3 and 3 below hold.
        rig.Host.StepMs(1500);
        PlayAll();

        var drawn = 0;
        rig.Game.Backend.OnSprite = _ => drawn++;
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Step(15);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(10, EffectRig.Out(rig.Effects.SelectPool).Count);
        Assert.Equal(3, EffectRig.Out(rig.Effects.MergePool).Count);
        Assert.Equal(3, EffectRig.Out(rig.Effects.LevelUpPool).Count);
        Assert.True(drawn > 15 * 100, $"only {drawn} sprites in 15 frames: the effects were not on screen");
    }
}
