/*
 * Checks the particle effects of the running game: which pool a burst comes from, where it
 * appears, in which colour, when it starts and that it goes back. Each test builds a rig on a
 * board laid out for it, triggers an effect by a drag, a prop or a direct call, and steps the
 * frame clock. What is out is read from the active children of a pool's holder. Several waits sit
 * just past a known delay or a burst's length, so changes to effect timing can move them.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Particles;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Board;
using Game.Progress;
using Game.View;

namespace Play.Tests;

public class EffectTests
{
    /// <summary>7 × 5, bottom row 1 1 1 1 1, everything else in 2 × 2 blocks that never link.</summary>
    private static NodeDb[] OnesBelow() => SettleRig.Board(7, (x, y) => y == 0 ? 1 : 2 + x % 2 + 2 * (y % 2));

    private static CellCoord C(int x, int y) => new(x, y);

    /// <summary>The burst's particles are in expected from birth to death (their fade aside).</summary>
    private static void AssertTinted(Rgba expected, ParticleSystem burst)
    {
        AssertSameColor(expected, burst.ColorOverLifetime!.Evaluate(0f));
        AssertSameColor(expected, burst.ColorOverLifetime!.Evaluate(1f));
    }

    /// <summary>
    /// Compares red, green and blue within 0.001. Alpha is left out because the bursts fade over
    /// their lifetime.
    /// </summary>
    private static void AssertSameColor(Rgba expected, Rgba actual)
    {
        Assert.Equal(expected.R, actual.R, 0.001f);
        Assert.Equal(expected.G, actual.G, 0.001f);
        Assert.Equal(expected.B, actual.B, 0.001f);
    }

    [Fact]
    public void SelectingATilePlaysOneSelectBurstAtItsCellInItsColourAndTheBurstGoesBackToItsPool()
    {
        using var rig = new EffectRig(SettleRig.Unlinkable());
        var pool = rig.Effects.SelectPool;
        // The colour is read before the drag, so the burst is compared with the tile as it was
        // when touched.
        var colour = rig.Stage.GetNode(2, 3)!.Color;

        rig.Drag(C(2, 3));

        var burst = Assert.Single(EffectRig.Out(pool));
        Assert.Equal(rig.Cell(2, 3), burst.Transform.Position);
        AssertTinted(colour, burst);
        Assert.True(burst.ParticleCount > 0);

        // Duration is in seconds, hence the factor of 1000; the extra 50 ms leaves a few frames
        // for the return to the pool.
        rig.Host.StepMs((int)(burst.Duration * 1000) + 50);
        Assert.Empty(EffectRig.Out(pool));
        Assert.False(burst.IsAlive());
        // The preloaded ten were enough.
        Assert.Equal(10, EffectRig.Made(pool));
        // Count covers the idle instances and Made all of them, so 10 and 10 mean that none is out
        // and none was added.
        Assert.Equal(10, pool.Count);
    }

    [Fact]
    public void FiveTilesSelectedWithinOneBurstRentFiveBurstsThatAllReturn()
    {
        using var rig = new EffectRig(OnesBelow());
        var pool = rig.Effects.SelectPool;

        rig.Drag(C(0, 0), C(1, 0), C(2, 0), C(3, 0), C(4, 0));

        var bursts = EffectRig.Out(pool);
        Assert.Equal(5, bursts.Count);
        // Compared as sets, because the pool lists its bursts in the order they were made, which
        // need not be the order of selection.
        Assert.Equal(Enumerable.Range(0, 5).Select(x => rig.Cell(x, 0)).ToHashSet(), bursts.Select(b => b.Transform.Position).ToHashSet());
        rig.Host.StepMs(600);
        Assert.Empty(EffectRig.Out(pool));
        Assert.Equal(10, pool.Count);
    }

    [Fact]
    public void AMergePlaysAMergeBurstAtTheMergedCellInTheNewGradesColourWithoutFireworks()
    {
        using var rig = new EffectRig(OnesBelow());

        rig.Drag(C(0, 0), C(1, 0));
        rig.Release();
        // Only the release frame has run, and a merge burst waits 30 ms before it shows. The 40 ms
        // step that follows takes the clock past that wait.
        Assert.Empty(EffectRig.Out(rig.Effects.MergePool));
        rig.Host.StepMs(40);

        var burst = Assert.Single(EffectRig.Out(rig.Effects.MergePool));
        // The merge lands on the last cell of the chain, 1,0, and two tiles of grade 1 make a 2,
        // which gives the expected colour.
        Assert.Equal(rig.Cell(1, 0), burst.Transform.Position);
        AssertTinted(Utils.ConvertNodeColor(2), burst);
        Assert.Empty(EffectRig.Out(rig.Effects.LevelUpPool));
    }

    [Fact]
    public void ALevelUpPlaysThreeFireworksAHundredMillisecondsApartOverTheLevelBar()
    {
        // With the level step preset to 38, merging two ones is enough to reach level 2; the
        // assertion after the release confirms it.
        using var rig = new EffectRig(OnesBelow(), level => level.LevelStep = 38);
        var pool = rig.Effects.LevelUpPool;
        var level = rig.Core.Get<ILevel>();

        rig.Drag(C(0, 0), C(1, 0));
        rig.Release();
        Assert.Equal(2, level.Level);

        var positions = new List<Vec3>();
        var start = rig.Host.Clock.Time;
        while (rig.Host.Clock.Time - start < 0.3)
        {
            // Notes each new position once, in the order first seen. The later comparison with the
            // three points of the level bar therefore checks the order of the fireworks too.
            foreach (var fw in EffectRig.Out(pool))
                if (!positions.Contains(fw.Transform.Position)) positions.Add(fw.Transform.Position);
            if (positions.Count == 1) Assert.True(rig.Host.Clock.Time - start < 0.1, "the second firework came early");
            rig.Host.Step();
        }

        Assert.Equal([rig.UI.GetPreLevelBallPosition(), rig.UI.GetLevelCenterPosition(), rig.UI.GetNextLevelBallPosition()], positions);
        Assert.Equal(3, EffectRig.Out(pool).Count);
        rig.Host.StepMs(1000);
        Assert.Empty(EffectRig.Out(pool));
        Assert.Equal(3, EffectRig.Made(pool));
    }

    [Fact]
    public void TheMergeTaskCompletesOnlyOnceItsBurstIsBackInThePoolAndNothingShowsBefore30Ms()
    {
        using var rig = new EffectRig(SettleRig.Unlinkable());
        var pool = rig.Effects.MergePool;
        var at = new Vec3(2, 3, 10);
        var colour = Rgba.FromHex("#40a0ff");
        // Taken before the effect is asked for, so the measured delay includes the whole wait.
        var start = rig.Host.Clock.Time;

        var task = rig.Effects.PlayMergeEffect(at, colour);

        Assert.True(rig.Host.StepUntil(() => EffectRig.Out(pool).Count > 0, 10));
        // The tiny allowance absorbs rounding in the clock's floating-point time.
        Assert.True(rig.Host.Clock.Time - start >= 0.030 - 1e-6, "the burst showed before 30 ms");
        var burst = EffectRig.Out(pool)[0];
        AssertTinted(colour, burst);
        // The task must still be running while its burst is out, since callers that await it rely
        // on the burst being back.
        Assert.False(task.IsCompleted);

        Assert.True(rig.Host.StepUntil(() => task.IsCompleted, 120));
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Empty(EffectRig.Out(pool));
        Assert.False(burst.GameObject.ActiveSelf);
        Assert.False(burst.IsAlive(), "a returned burst is stopped and cleared with its children");
        Assert.Equal(3, pool.Count);
    }

    [Fact]
    public void AMergeReachingTheMaximumPlaysTheOneMaxValueBurstAtItsCellAfterTheShake()
    {
        // Two tiles of grade 10 lie at the bottom left and reach the maximum when merged. The rest
        // have grades 2 to 5 in a pattern that does not link.
        using var rig = new EffectRig(SettleRig.Board(7, (x, y) => y == 0 && x < 2 ? 10 : 2 + x % 2 + 2 * (y % 2)));
        var burst = rig.Effects.FireworkParticle!;

        rig.Drag(C(0, 0), C(1, 0));
        rig.Release();
        // Stops 100 ms short of the end of the shake, where nothing may show yet. The next 300 ms
        // lead to about 200 ms past it.
        rig.Host.StepMs(StageMergeShake - 100);
        Assert.False(burst.IsAlive());
        rig.Host.StepMs(300);

        Assert.True(burst.IsAlive());
        Assert.Equal(rig.Cell(1, 0), burst.Transform.Position);

        // A second one uses the same burst, moved.
        rig.Effects.PlayMaxValueEffect(rig.Cell(3, 4));
        Assert.Same(burst, rig.Effects.FireworkParticle);
        Assert.Equal(rig.Cell(3, 4), burst.Transform.Position);
        Assert.True(burst.IsEmitting);
    }

    /// <summary>
    /// Taken from the merge stage itself, so the waits above follow if the length of the shake
    /// changes.
    /// </summary>
    private const int StageMergeShake = Game.Board.Turn.StageMerge.MaxValueMs;

    [Fact]
    public void TheCrashPropBurstsInTheCrashedTilesColourAndPlayCrashEffectShowsNothing()
    {
        using var rig = new EffectRig(SettleRig.Unlinkable());
        // The direct call is judged by this count of drawables and by the empty merge pool, before
        // the prop is used, because the prop does play a burst from that pool.
        var drawables = rig.Host.Render.DrawableCount;
        rig.Effects.PlayCrashEffect(rig.Cell(1, 1));
        rig.Host.Step(5);
        Assert.Equal(drawables, rig.Host.Render.DrawableCount);
        Assert.Empty(EffectRig.Out(rig.Effects.MergePool));

        // Read before the prop is used, as the tile at this cell does not outlast it.
        var colour = rig.Stage.GetNode(1, 1)!.Color;
        rig.Stage.UseCrashProp(C(1, 1));
        rig.Host.StepMs(60);
        var burst = Assert.Single(EffectRig.Out(rig.Effects.MergePool));
        Assert.Equal(rig.Cell(1, 1), burst.Transform.Position);
        AssertTinted(colour, burst);
    }

    [Fact]
    public void DisposingTheEffectsDestroysThePoolsHoldersAndTheMaxValueBurst()
    {
        using var rig = new EffectRig(SettleRig.Unlinkable());
        // The holders are collected while they exist, so that their destruction can be checked on
        // the same objects after the dispose.
        var holders = new EffectPool[] { rig.Effects.SelectPool, rig.Effects.MergePool, rig.Effects.LevelUpPool, rig.Effects.PPCardPool }
            .Select(p => p.Parent!).ToArray();
        var burst = rig.Effects.FireworkParticle!;
        var playing = rig.Effects.PlaySelectEffect(rig.Cell(0, 0), Rgba.White);
        rig.Host.Step(3);
        // Still in its 30 ms wait when the pools close.
        rig.Effects.StartMergeEffect(rig.Cell(1, 0), Rgba.White);

        rig.Effects.Dispose();

        Assert.All(holders, h => Assert.True(h.IsDestroyed));
        Assert.True(burst.IsDestroyed);
        // A burst that was out when the pools closed ends without error.
        Assert.True(rig.Host.StepUntil(() => playing.IsCompleted, 120));
        Assert.True(playing.IsCompletedSuccessfully);
        // Calls made after the dispose must be harmless. The 20 frames also outlast the 30 ms wait
        // of the merge effect started above, and the log must show no error from either.
        rig.Effects.PlayLevelUpEffect();
        rig.Effects.PlayMaxValueEffect(Vec3.Zero);
        rig.Host.Step(20);
        Assert.DoesNotContain(rig.Game.Log.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void TheRewardCardFireworksUseTheirOwnPoolMadeOnDemand()
    {
        using var rig = new EffectRig(SettleRig.Unlinkable());
        var pool = rig.Effects.PPCardPool;
        Assert.Equal(0, EffectRig.Made(pool));

        rig.Effects.PlayPPCardEffect();
        // By 250 ms the three staggered fireworks have all started and none has ended, as the
        // three positions below show.
        rig.Host.StepMs(250);

        Assert.Equal(
            new[] { rig.UI.GetPreLevelBallPosition(), rig.UI.GetLevelCenterPosition(), rig.UI.GetNextLevelBallPosition() }.ToHashSet(),
            EffectRig.Out(pool).Select(p => p.Transform.Position).ToHashSet());
        Assert.Empty(EffectRig.Out(rig.Effects.LevelUpPool));
        var fw = rig.Effects.PlayPPFirework(Vec3.Zero);
        Assert.True(rig.Host.StepUntil(() => fw.IsCompleted, 120));
        // The three card fireworks were still out when the fourth was asked for, so the pool had
        // to make one more.
        Assert.Equal(4, EffectRig.Made(pool));
    }

    [Fact]
    public void TheFireworksDrawOverTheScreensAndTheTileBurstsStayWithTheTiles()
    {
        using var rig = new EffectRig(SettleRig.Unlinkable());
        // The card pool is empty until first use, so it must be played once or there would be no
        // particle systems to inspect.
        rig.Effects.PlayPPCardEffect();
        rig.Host.StepMs(250);

        static string[] Layers(GameObject root)
        {
            var all = new List<ParticleSystem>();
            root.GetComponentsInChildren(all);
            // A single name in the result means that every particle system under the root, nested
            // ones included, is on that layer.
            return all.Select(p => p.SortingLayerName).Distinct().ToArray();
        }
        Assert.Equal([SortingLayers.Default], Layers(rig.Effects.SelectPool.Parent!));
        Assert.Equal([SortingLayers.Default], Layers(rig.Effects.MergePool.Parent!));
        Assert.Equal([SortingLayers.OverUI], Layers(rig.Effects.LevelUpPool.Parent!));
        Assert.Equal([SortingLayers.OverUI], Layers(rig.Effects.PPCardPool.Parent!));
        Assert.Equal([SortingLayers.OverUI], Layers(rig.Effects.FireworkParticle!.GameObject));
    }
}
