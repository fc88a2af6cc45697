/*
 * Checks when tweens start, loop and end, and which values they leave behind. Each test starts
 * tweens with known durations, steps the host to a chosen moment and compares the transform with
 * the value worked out for that time. Linear easing is set where a value in mid-flight matters,
 * since progress then equals the share of time that has passed. The last tests cover the clock:
 * the time scale, and tweens started in the middle of a frame.
 */
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Threading;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// The durations include ones that are no whole number of frames: 330 ms is 19.8 frames, so the
    /// last step overshoots and has to be cut back to the target.
    /// </summary>
    [Theory]
    [InlineData(120)]
    [InlineData(330)]
    [InlineData(500)]
    [InlineData(1000)]
    public void AMoveLandsExactlyOnItsTargetWhenItsDurationHasPassed(int ms)
    {
        using var t = new TestHost();
        var parent = new GameObject("board");
        // A moved and scaled parent makes world and local positions differ: world x 3.7 is local
        // (3.7 - 2) / 0.7, about 2.43. DoMove aims at the world position.
        parent.Transform.LocalPosition = new Vec3(2, 3, 0);
        parent.Transform.LocalScale = new Vec3(0.7f, 0.7f, 1);
        var go = new GameObject("tile", parent.Transform);
        go.Transform.Position = new Vec3(0.1f, 0.2f, 10);
        var target = new Vec3(3.7f, -1.3f, 10);
        // OutBack runs past its target and comes back, so passing the target must not be taken for
        // the end.
        var tween = go.Transform.DoMove(target, ms / 1000f).SetEase(Ease.OutBack);

        // 17 ms is just over one frame at 60 a second, so this stops shortly before the end.
        t.Host.StepMs(ms - 17);
        Assert.True(tween.IsActive);
        Assert.NotEqual(target, go.Transform.Position);

        t.Host.StepMs(17);
        Assert.False(tween.IsActive);
        var landed = go.Transform.Position;
        // Compared to five decimals because the position passes through the parent's scale; the
        // local tweens in the next test are compared exactly.
        Assert.Equal(target.X, landed.X, 5);
        Assert.Equal(target.Y, landed.Y, 5);
    }

    [Fact]
    public void LocalTweensSetTheirExactEndValues()
    {
        using var t = new TestHost();
        var go = new GameObject("tile");
        var move = go.Transform.DoLocalMove(new Vec3(0.3f, 0.7f, 10), 0.33f);
        var scale = go.Transform.DoScale(1.2f, 0.24f);
        var turn = go.Transform.DoLocalRotate(new Vec3(0, 0, -37), 0.12f);
        // 330 ms covers the longest of the three. The shorter ones have ended earlier and must
        // have kept their end values.
        t.Host.StepMs(330);
        Assert.Equal(new Vec3(0.3f, 0.7f, 10), go.Transform.LocalPosition);
        Assert.Equal(new Vec3(1.2f, 1.2f, 1.2f), go.Transform.LocalScale);
        Assert.Equal(new Vec3(0, 0, -37), go.Transform.LocalEulerAngles);
        Assert.False(move.IsActive || scale.IsActive || turn.IsActive);
    }

    [Fact]
    public void ADelayedTweenStartsFromTheValueItFindsWhenTheDelayEnds()
    {
        using var t = new TestHost();
        var go = new GameObject("tile");
        var tween = go.Transform.DoLocalMove(new Vec3(10, 0, 0), 0.3f).SetDelay(0.2f).SetEase(Ease.Linear);
        t.Host.StepMs(100);
        Assert.Equal(0f, go.Transform.LocalPosition.X);
        go.Transform.LocalPosition = new Vec3(4, 0, 0); // moved by someone else during the delay
        t.Host.StepMs(100);
        // The delay has just run out, and the tween starts from 4 instead of the 0 it would have
        // found when it was created.
        Assert.Equal(4f, go.Transform.LocalPosition.X, 3);
        t.Host.StepMs(150);
        // Half of the 0.3 s has passed: 4 + (10 - 4) / 2 = 7. With a start value of 0 it would be
        // 5.
        Assert.Equal(7f, go.Transform.LocalPosition.X, 2);
        Assert.True(tween.IsActive);
        t.Host.StepMs(150);
        Assert.Equal(10f, go.Transform.LocalPosition.X);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void RestartLoopsReplayFromTheStartValueAndCompleteOnceAfterTheLastLoop()
    {
        using var t = new TestHost();
        var go = new GameObject("tile");
        var completed = 0;
        var tween = go.Transform.DoLocalMove(new Vec3(1, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completed++);
        // 0.75 s is one whole loop of 0.5 s and half of the second.
        t.Host.StepMs(750);
        Assert.Equal(0.5f, go.Transform.LocalPosition.X, 3);
        // 1.45 s in all, 50 ms short of the three loops, so two finished loops must not have
        // called OnComplete.
        t.Host.StepMs(700);
        Assert.Equal(0, completed);
        Assert.True(tween.IsActive);
        t.Host.StepMs(50);
        Assert.Equal(1, completed);
        Assert.Equal(1f, go.Transform.LocalPosition.X);
        t.Host.StepMs(1000);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void YoyoLoopsPlayEveryOtherLoopBackwards()
    {
        using var t = new TestHost();
        var go = new GameObject("tile");
        go.Transform.DoLocalMove(new Vec3(1, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        t.Host.StepMs(750);
        Assert.Equal(0.5f, go.Transform.LocalPosition.X, 3);
        // A restarting loop would also read 0.5 at 0.75 s. The end tells them apart: the backward
        // loop finishes at the start value 0, not at 1.
        t.Host.StepMs(250);
        Assert.Equal(0f, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void AnEndlessLoopRunsUntilItIsKilled()
    {
        using var t = new TestHost();
        var go = new GameObject("tile");
        var completed = false;
        var tween = go.Transform.DoScale(2f, 0.5f).SetLoops(-1).OnComplete(() => completed = true);
        t.Host.StepMs(10_000);
        Assert.True(tween.IsActive);
        tween.Kill();
        // Read after the kill, so the later comparison shows that nothing moves the scale any
        // more.
        var killedAt = go.Transform.LocalScale;
        t.Host.StepMs(500);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(killedAt, go.Transform.LocalScale);
    }

    [Fact]
    public void TheTimeScaleSlowsTweensAndUnscaledTweensIgnoreIt()
    {
        using var t = new TestHost();
        var scaled = new GameObject("scaled").Transform;
        var unscaled = new GameObject("unscaled").Transform;
        var slow = scaled.DoLocalMove(new Vec3(1, 0, 0), 0.5f);
        var free = unscaled.DoLocalMove(new Vec3(1, 0, 0), 0.5f).SetUnscaledTime();
        t.Host.Clock.TimeScale = 0.5f;
        // 30 frames are 0.5 s of real time but 0.25 s of scaled time, which ends the unscaled
        // tween and leaves the other half-way.
        t.Host.Step(30);
        Assert.False(free.IsActive);
        Assert.True(slow.IsActive);
        t.Host.Step(30);
        Assert.False(slow.IsActive);
        Assert.Equal(1f, scaled.LocalPosition.X);

        var paused = scaled.DoLocalMove(new Vec3(5, 0, 0), 0.1f);
        t.Host.Clock.TimeScale = 0;
        // At time scale 0 no number of frames adds up to the 0.1 s, which would otherwise pass in
        // 6 frames.
        t.Host.Step(100);
        Assert.True(paused.IsActive);
        Assert.Equal(1f, scaled.LocalPosition.X);
    }

    [Fact]
    public void ATweenStartedDuringAFrameEndsInTheSameFrameAsAWaitOfTheSameLength()
    {
        using var t = new TestHost();
        var go = new GameObject("tile");
        long tweenDone = -1, waitDone = -1;
        var started = false;
        async Task WaitThenNote()
        {
            await Wait.Delay(330);
            waitDone = t.Host.Clock.FrameCount;
        }
        void StartBoth()
        {
            // The callback is registered with the host's updates and runs again in later frames,
            // so the flag keeps it to one start.
            if (started) return;
            started = true;
            go.Transform.DoScale(1.2f, 0.33f).OnComplete(() => tweenDone = t.Host.Clock.FrameCount);
            WaitThenNote().Forget();
        }
        t.Host.Step(3);
        t.Host.Updates.Register(StartBoth, 0);
        t.Host.Step(40);
        // Both start in frame 4, which does not count towards their time. 0.33 s is 19.8 frames,
        // so they end on the 20th frame after it.
        Assert.Equal(4 + 20, tweenDone);
        Assert.Equal(tweenDone, waitDone);
    }
}
