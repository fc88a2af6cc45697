/*
 * Checks that starting and stepping tweens allocates nothing once the runner's pool is filled. A
 * warm-up round leaves its ended instances in the pool, and a second, measured round must make do
 * with them. The runner is stepped by hand after the clock, which keeps the rest of the host's
 * frame out of the figure.
 */
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void WarmStartsReuseEndedInstancesAndSteppingAllocatesNothing()
    {
        using var t = new TestHost();
        var runner = Tweens.For(t.Host);
        var tiles = new Transform[100];
        for (var i = 0; i < tiles.Length; i++) tiles[i] = new GameObject("tile" + i).Transform;
        void StartAll()
        {
            for (var i = 0; i < tiles.Length; i++)
            {
                tiles[i].DoPunchScale(new Vec3(0.1f, 0.1f, 0.1f), 0.5f, 1, 0).SetLoops(-1);
                tiles[i].DoLocalMove(new Vec3(i, 1, 10), 0.3f).SetEase(Ease.OutBounce).SetId("fall");
            }
        }
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                t.Host.Clock.Advance(1 / 60f);
                runner.Step(t.Host.Clock);
            }
        }
        StartAll();
        Frames(30);
        runner.KillAll();
        // One more step follows KillAll before the pool is counted: 100 tiles with two tweens each
        // give 200.
        Frames(1);
        Assert.Equal(200, runner.PooledCount);

        // Counts this thread's allocations alone, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        StartAll();
        Frames(120);
        runner.KillAll();
        Frames(1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(200, runner.PooledCount);
    }
}
