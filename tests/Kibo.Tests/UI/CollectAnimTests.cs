/*
 * Checks the coin burst that follows a collect: a scatter, a pause and a flight to the top edge of
 * the screen. One test runs it through the collect panel and measures positions frame by frame,
 * and the others start bursts directly to see what happens when two overlap or one is stopped.
 * Durations are turned into frame counts with Frame, so the counts hold for a host that steps 60
 * frames a second. The panel fixture supplies the open SDK and the animation.
 */
using Engine.Mathematics;
using Engine.UI;
using KiboNS;

namespace Kibo.Tests.UI;

public class CollectAnimTests
{
    private const float Frame = 1f / 60f;

    private static Vec3[] CoinPositions(UICollectAnim anim) => anim.Coins.Select(c => c.RectTransform.WorldPosition).ToArray();

    [Fact]
    public void TheCoinsScatterWithinRangePauseAndArriveAtTheTopEdgeAboveTheButtonAfterTheThreePhases()
    {
        using var f = new CollectPanelTests.Fixture();
        var anim = f.Anim;
        var from = f.Panel.WorldFromPos;
        // World Y grows upwards from the bottom, so the screen height is the Y of the top edge.
        var top = f.K.Host.Backend.ScreenHeight;
        f.Panel.ShowCollectPanel("PassLevel", CanShowResult.Success(PickCondition.direct, 25));
        var frames = 0;
        f.Panel.ShowCollectAnim(); // the first frame of the scatter runs now
        // One frame more than the scatter takes: its last step may fall a frame late by rounding.
        var scatterFrames = (int)MathF.Ceiling(anim.timeToBoom / Frame) + 1;

        f.K.Host.Step(scatterFrames);
        frames += scatterFrames;
        var scattered = CoinPositions(anim);
        // The farthest coin from the start tells how wide the scatter went. A heap would give a
        // value near 0 and fail the lower bound.
        var reach = scattered.Max(p => Vec3.Distance(p, from));
        // Within range, give or take the last frame's step; and spread out, not left in a heap.
        Assert.InRange(reach, anim.range * 0.5f, anim.range * (1 + Frame / anim.timeToBoom) + 0.5f);

        // The pause: nothing moves.
        f.K.Host.Step(3);
        frames += 3;
        Assert.Equal(scattered, CoinPositions(anim));

        var last = scattered;
        // Positions are taken before each step, so last holds the final ones from while the burst
        // still ran. The cap of 600 frames ends the loop should it never finish.
        while (anim.isPlaying && frames < 600)
        {
            last = CoinPositions(anim);
            f.K.Host.Step();
            frames++;
        }
        Assert.False(f.Root.ActiveSelf);

        var expected = (anim.timeToBoom + anim.timeToStop + anim.timeToCollect) / Frame;
        // Three frames either way allow for rounding at the ends of the three phases.
        Assert.InRange(frames, expected - 3, expected + 3);
        // One frame of flight is the farthest a coin's last step can overrun the edge.
        var oneFlightFrame = (anim.range + top) / anim.timeToCollect * Frame;
        Assert.All(last, p =>
        {
            // X must stay near the start as well: the coins come together straight above the
            // button.
            Assert.InRange(p.X, from.X - oneFlightFrame, from.X + oneFlightFrame);
            Assert.InRange(p.Y, top - oneFlightFrame, top + oneFlightFrame);
        });
    }

    [Fact]
    public void ABurstAskedForDuringAnotherLeavesTheRunningOneAndOnlyItsCompletionFires()
    {
        using var f = new CollectPanelTests.Fixture();
        var finished = new List<string>();
        var to = new Vec3(540, 1920, 0);
        f.Anim.BoombToCollectCurrency(new Vec3(540, 600, 0), to, 20, () => finished.Add("first"));
        f.K.Host.Step(5);
        f.Anim.BoombToCollectCurrency(new Vec3(100, 100, 0), to, 5, () => finished.Add("second"));
        // Still the 20 coins of the first burst; the 5 asked for second are not added.
        Assert.Equal(20, f.Anim.Coins.Count);
        Assert.True(f.K.Host.StepUntil(() => !f.Anim.isPlaying, 600));
        // Runs on well past the end, so that a completion held back from the second request would
        // have time to fire.
        f.K.Host.Step(120);
        Assert.Equal(["first"], finished);
    }

    [Fact]
    public void StoppingABurstRemovesItsCoinsAtOnceWithoutItsCompletionAndTheNextBurstReusesThem()
    {
        using var f = new CollectPanelTests.Fixture();
        var finished = 0;
        var firstCoins = new HashSet<Image>();
        f.Anim.BoombToCollectCurrency(new Vec3(540, 600, 0), new Vec3(540, 1920, 0), 20, () => finished++);
        firstCoins.UnionWith(f.Anim.Coins);
        f.K.Host.Step(10);
        f.Anim.StopAni();
        Assert.False(f.Anim.isPlaying);
        // The coins' parent leaves the tree within the call, before another frame runs.
        Assert.Null(f.Root.Transform.Find("parentOfCurrency"));
        Assert.Empty(f.Anim.Coins);
        f.K.Host.Step(120);
        Assert.Equal(0, finished);

        f.Anim.BoombToCollectCurrency(new Vec3(540, 600, 0), new Vec3(540, 1920, 0), 20, () => finished++);
        // The first argument is the superset: each coin of the new burst must be an image that the
        // stopped one used.
        Assert.Subset(firstCoins, f.Anim.Coins.ToHashSet());
        Assert.All(f.Anim.Coins, c => Assert.True(c.GameObject.ActiveInHierarchy));
        Assert.True(f.K.Host.StepUntil(() => finished == 1, 600));
    }
}
