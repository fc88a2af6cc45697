/*
 * Checks what code that awaits a tween sees: the thread and frame it resumes in, and whether the
 * tween completed or was killed. Local async methods start running at once, stop at their await
 * and go on while the test steps the host. Each notes the frame count as it resumes, so the test
 * can compare that with the frame in which the tween ended.
 */
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Threading;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenAwaitTests
{
    [Fact]
    public void AwaitingATweenResumesOnTheMainThreadInTheFrameItCompletes()
    {
        using var t = new TestHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var go = new GameObject("tile");
        long resumedFrame = -1;
        TweenEnd? end = null;
        async Task Animate()
        {
            end = await go.Transform.DoScale(1.2f, 0.5f);
            // An assertion that fails in here does not stop the test directly: it faults the task,
            // and the checks on resumedFrame and running then fail.
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            resumedFrame = t.Host.Clock.FrameCount;
            Assert.Equal(new Vec3(1.2f, 1.2f, 1.2f), go.Transform.LocalScale);
            await go.Transform.DoScale(1f, 0.25f); // the chain goes on
        }
        var running = Animate();
        t.Host.Step(29);
        Assert.Equal(-1, resumedFrame);
        t.Host.Step();
        Assert.Equal(30, resumedFrame);
        Assert.Equal(TweenEnd.Completed, end);
        // The second tween starts in frame 30 and needs 0.25 s, so 15 more frames finish the
        // chain.
        t.Host.Step(15);
        Assert.True(running.IsCompletedSuccessfully);
        Assert.Equal(Vec3.One, go.Transform.LocalScale);
    }

    [Fact]
    public async Task KillingResumesAwaitersInTheSameFrameWithKilledAndNoException()
    {
        using var t = new TestHost();
        var go = new GameObject("tile");
        // With endless loops the tween can end only by being killed, so the awaiters have nothing
        // else to resume them.
        var hint = go.Transform.DoPunchScale(new Vec3(0.1f, 0.1f, 0.1f), 0.5f, 1, 0).SetLoops(-1);
        long resumedFrame = -1;
        TweenEnd? end = null;
        async Task WaitForHint()
        {
            end = await hint;
            resumedFrame = t.Host.Clock.FrameCount;
        }
        var waiting = WaitForHint();
        var asTask = hint.AsTask();
        var killed = false;
        // The kill comes from an update callback, inside frame 10, so resuming a frame late would
        // show as 11 or not at all.
        t.Host.Updates.Register(() =>
        {
            if (killed || t.Host.Clock.FrameCount != 10) return;
            killed = true;
            hint.Kill();
        });
        t.Host.Step(10);
        Assert.Equal(10, resumedFrame);
        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.Equal(TweenEnd.Killed, end);
        Assert.Equal(TweenEnd.Killed, await asTask);
    }

    [Fact]
    public void TweenTasksComposeWithWaitAll()
    {
        using var t = new TestHost();
        var go = new GameObject("tile");
        var both = Wait.All(go.Transform.DoScale(2f, 0.2f).AsTask(), go.Transform.DoLocalMove(Vec3.One, 0.4f).AsTask());
        // At 0.2 s the scale is done but the move is half-way, so the combined task must still be
        // waiting.
        t.Host.StepMs(200);
        Assert.False(both.IsCompleted);
        t.Host.StepMs(200);
        Assert.True(both.IsCompletedSuccessfully);
    }
}
