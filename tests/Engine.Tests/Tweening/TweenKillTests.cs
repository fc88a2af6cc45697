/*
 * Checks the ways a tween can end early, and what its handle, its callbacks and its target do
 * afterwards. Tweens are killed by handle, by id, by target and by destroying the object they
 * move. Ended instances are reused, so several tests hold on to an old handle and make sure it has
 * no hold over the tween that now runs in the same Core. The tests step the host after a kill,
 * because a tween that lives on would show only then.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenKillTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillStopsWhereTheTweenIsOrJumpsToTheEndWhenCompleting(bool complete)
    {
        using var t = new TestHost();
        var go = new GameObject("tile");
        var completed = 0;
        var tween = go.Transform.DoLocalMove(new Vec3(1, 0, 0), 1f).OnComplete(() => completed++);
        t.Host.StepMs(500);
        // Read before the kill, so that a plain kill can be shown to move nothing, neither at once
        // nor in the second that follows.
        var midway = go.Transform.LocalPosition;
        tween.Kill(complete);
        t.Host.StepMs(1000);
        Assert.False(tween.IsActive);
        Assert.Equal(complete ? new Vec3(1, 0, 0) : midway, go.Transform.LocalPosition);
        Assert.Equal(complete ? 1 : 0, completed);
    }

    [Fact]
    public void OnCompleteRunsOnceEvenIfTheEndedTweenIsKilledOrCompletedAgain()
    {
        using var t = new TestHost();
        var go = new GameObject("tile");
        var completed = 0;
        // Declared ahead of the assignment because the callback uses the handle that the same
        // statement produces.
        Tween tween = default;
        tween = go.Transform.DoScale(2f, 0.1f).OnComplete(() =>
        {
            completed++;
            tween.Kill(complete: true); // re-entrant: must not call back again
        });
        t.Host.StepMs(200);
        // By now the tween has ended by itself, so both calls go through a handle that is no
        // longer active.
        tween.Kill(complete: true);
        tween.Complete();
        t.Host.Step();
        Assert.Equal(1, completed);
    }

    [Fact]
    public void KillByIdOrTargetStopsOnlyTheMatchingTweens()
    {
        using var t = new TestHost();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var c = new GameObject("c").Transform;
        var byId = a.DoLocalMove(new Vec3(1, 0, 0), 1f).SetId("RewardAnim");
        var byTarget1 = b.DoScale(2f, 1f);
        var byTarget2 = b.DoLocalRotate(new Vec3(0, 0, 90), 1f);
        var other = c.DoScale(2f, 1f);
        // Its first tween moves c for a second, so the one on b is still waiting its turn when
        // b.DoKill runs. A match on a waiting tween is enough to end the whole sequence, the part
        // on c included.
        var sequence = Tweens.Sequence().Append(c.DoLocalMove(Vec3.One, 1f)).Append(b.DoLocalMove(Vec3.One, 1f));
        t.Host.Step();

        Assert.True(Tweens.IsTweening("RewardAnim"));
        Assert.Equal(1, Tweens.Kill("RewardAnim"));
        Assert.Equal(3, b.DoKill()); // its two tweens and the sequence that holds one of its tweens
        Assert.False(Tweens.IsTweening("RewardAnim"));
        Assert.False(byId.IsActive || byTarget1.IsActive || byTarget2.IsActive || sequence.IsActive);
        Assert.True(other.IsActive);
        // Left over is the scale tween on c: neither the id nor the target b matches it.
        Assert.Equal(1, Tweens.Current.ActiveCount);
    }

    [Fact]
    public void AStaleHandleDoesNothingToTheTweenThatReusedItsInstance()
    {
        using var t = new TestHost();
        var first = new GameObject("first").Transform;
        var second = new GameObject("second").Transform;
        var stale = first.DoScale(2f, 0.1f);
        // Runs past the 0.1 s the tween needs, so that its instance is back in the pool before the
        // next tween asks for one.
        t.Host.StepMs(200);
        Assert.False(stale.IsActive);

        var completed = false;
        var fresh = second.DoLocalMove(new Vec3(1, 0, 0), 0.5f).OnComplete(() => completed = true);
        Assert.Same(stale.Core, fresh.Core); // the instance really was reused

        stale.Kill();
        // If any of these settings got through, the fresh tween would loop on, wait five seconds
        // or throw on completion, and the checks below would fail.
        stale.SetLoops(-1).SetDelay(5).SetEase(Ease.OutBounce).OnComplete(() => throw new InvalidOperationException());
        // Awaiting a stale handle does not wait for the tween that took over its instance.
        Assert.True(stale.GetAwaiter().IsCompleted);
        Assert.True(fresh.IsActive);
        t.Host.StepMs(500);
        Assert.True(completed);
        Assert.Equal(new Vec3(1, 0, 0), second.LocalPosition);
        Assert.Equal(new Vec3(2, 2, 2), first.LocalScale);
    }

    [Fact]
    public void AReusedInstanceStartsWithNoneOfItsPreviousSettings()
    {
        using var t = new TestHost();
        var first = new GameObject("first").Transform;
        var second = new GameObject("second").Transform;
        // Each setting here would change the outcome below if it outlived the kill.
        var old = first.DoScale(2f, 0.1f).SetUnscaledTime().SetLoops(3, LoopType.Yoyo).SetEase(Ease.Linear).SetDelay(1).SetId("old");
        old.Kill();
        t.Host.Step();

        var fresh = second.DoLocalMove(new Vec3(1, 0, 0), 1f);
        Assert.Same(old.Core, fresh.Core);
        Assert.False(Tweens.IsTweening("old"));
        t.Host.Clock.TimeScale = 0.5f;
        t.Host.Step(60);
        // Sixty frames at half speed give 0.5 s of a 1 s tween. A leftover unscaled clock would
        // give 1, a leftover linear ease 0.5 and a leftover delay 0.
        Assert.Equal(0.75f, second.LocalPosition.X, 3); // half of its second, with the default ease
        t.Host.Step(60);
        // A leftover loop count of 3 would keep the tween active here.
        Assert.False(fresh.IsActive);
    }

    [Fact]
    public void ATweenOnADestroyedObjectStopsQuietly()
    {
        using var t = new TestHost();
        var go = new GameObject("tile");
        var completed = false;
        var tween = go.Transform.DoLocalMove(new Vec3(1, 0, 0), 1f).OnComplete(() => completed = true);
        var sequence = Tweens.Sequence().AppendInterval(0.2f).Append(go.Transform.DoScale(2f, 1f)).SetLoops(-1);
        TweenEnd? end = null;
        async Task AwaitIt() => end = await tween;
        var awaiting = AwaitIt();
        // At 0.3 s the sequence is past its interval and scaling the object, so both tweens are at
        // work on it when it is destroyed.
        t.Host.StepMs(300);

        GameObject.Destroy(go);
        t.Host.StepMs(1000);

        Assert.False(tween.IsActive);
        Assert.False(sequence.IsActive);
        Assert.False(completed);
        // The awaiter is released with Killed rather than left hanging or given an exception.
        Assert.True(awaiting.IsCompletedSuccessfully);
        Assert.Equal(TweenEnd.Killed, end);
        Assert.DoesNotContain(t.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndOtherTweensGoOn()
    {
        using var t = new TestHost();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.DoScale(2f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        var other = b.DoScale(3f, 0.2f);
        t.Host.StepMs(200);
        // The exception is caught and logged as an error, so the frame goes on and the tween on b
        // still reaches its end at 0.2 s.
        Assert.True(t.Log.Contains("boom", LogLevel.Error));
        Assert.False(other.IsActive);
        Assert.Equal(new Vec3(3, 3, 3), b.LocalScale);
    }
}
