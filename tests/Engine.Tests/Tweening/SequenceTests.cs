/*
 * Checks how a sequence lays tweens, intervals and callbacks out on one timeline, and how looping,
 * awaiting and killing treat it as a whole. Each test opens a TestHost before it builds objects or
 * tweens, then advances the host by frames or milliseconds and reads the transforms back. Sixty
 * frames make one second, so a duration converts directly to the frame number on which something
 * must happen.
 */
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void AppendPlaysInTurnJoinRunsAlongsideAndIntervalsAndCallbacksTakeTheirPlace()
    {
        using var t = new TestHost();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        long callbackFrame = -1;
        var completed = 0;
        var sequence = Tweens.Sequence()
            .Append(a.DoLocalMove(new Vec3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Join(b.DoScale(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => callbackFrame = t.Host.Clock.FrameCount)
            .Append(a.DoLocalMove(new Vec3(2, 0, 0), 0.25f).SetEase(Ease.Linear))
            .OnComplete(() => completed++);
        // Join overlaps the tween before it and adds no time: 0.5 + 0.25 + 0.25 = 1 s. That puts
        // the callback on frame 45 and the end on frame 60.
        Assert.Equal(1f, sequence.Duration, 5);

        t.Host.Step(15);
        Assert.Equal(0.5f, a.LocalPosition.X, 3);
        Assert.Equal(1.5f, b.LocalScale.X, 3);
        t.Host.Step(15);
        Assert.Equal(1f, a.LocalPosition.X);
        Assert.Equal(2f, b.LocalScale.X);
        // Frame 44 is still inside the interval, so the move holds its end value and the callback
        // is one frame away.
        t.Host.Step(14);
        Assert.Equal(1f, a.LocalPosition.X);
        Assert.Equal(-1, callbackFrame);
        t.Host.Step(1);
        Assert.Equal(45, callbackFrame);
        t.Host.Step(14);
        Assert.True(sequence.IsActive);
        Assert.Equal(0, completed);
        t.Host.Step(1);
        Assert.Equal(2f, a.LocalPosition.X);
        Assert.Equal(1, completed);
        Assert.False(sequence.IsActive);
    }

    /// <summary>
    /// Each turn lasts 1/7 s, about 8.57 frames, so the first six end between two frames. The exact
    /// comparison of the angles holds only if a turn's end value is written and its OnComplete run
    /// before the next turn moves the tile.
    /// </summary>
    [Fact]
    public void ARotationShakeSequenceVisitsEachAngleInOrderAndEndsUpright()
    {
        using var t = new TestHost();
        var tile = new GameObject("tile").Transform;
        int[] angles = [37, -12, 64, -5, 21, -48, 0];
        var reached = new List<float>();
        var sequence = Tweens.Sequence();
        foreach (var angle in angles)
            sequence.Append(tile.DoLocalRotate(new Vec3(0, 0, angle), 1f / angles.Length).OnComplete(() => reached.Add(tile.LocalEulerAngles.Z)));

        long resumedFrame = -1;
        async Task Shake()
        {
            await sequence;
            resumedFrame = t.Host.Clock.FrameCount;
        }
        var shaking = Shake();
        t.Host.Step(59);
        Assert.False(shaking.IsCompleted);
        t.Host.Step();
        Assert.True(shaking.IsCompletedSuccessfully);
        Assert.Equal(60, resumedFrame);
        Assert.Equal(angles.Select(x => (float)x), reached);
        Assert.Equal(Vec3.Zero, tile.LocalEulerAngles);
    }

    [Fact]
    public void ALoopingSequenceReplaysItsTweensFromTheirFirstStartValues()
    {
        using var t = new TestHost();
        var icon = new GameObject("icon").Transform;
        var unlock = new GameObject("unlock").Transform;
        var mover = new GameObject("mover").Transform;
        var pulse = Tweens.Sequence()
            .Insert(0, unlock.DoPunchScale(new Vec3(0.2f, 0.2f, 0.2f), 1f, 1, 1))
            .Insert(0, icon.DoPunchScale(new Vec3(0.2f, 0.2f, 0.2f), 1f, 1, 1))
            .SetLoops(-1);
        // Three loops of 0.5 s end at 1.5 s, which the two steps of 750 ms below reach exactly.
        var moves = Tweens.Sequence().Append(mover.DoLocalMove(new Vec3(1, 0, 0), 0.5f).SetEase(Ease.Linear)).SetLoops(3);

        t.Host.StepMs(750);
        Assert.Equal(0.5f, mover.LocalPosition.X, 3); // second loop, half-way from the start again
        t.Host.StepMs(750);
        Assert.False(moves.IsActive);
        Assert.Equal(1f, mover.LocalPosition.X);

        t.Host.StepMs(10_000);
        Assert.True(pulse.IsActive);
        // If a loop took its start from a scale that was still punched, the punches would add up
        // over the many loops and leave this range.
        Assert.InRange(unlock.LocalScale.X, 1f - 1e-4f, 1.2f + 1e-4f);
        pulse.Kill(complete: true);
        // A punch ends where it began, so completing an endless pulse brings the scale back to
        // one.
        Assert.Equal(Vec3.One, unlock.LocalScale);
        Assert.Equal(Vec3.One, icon.LocalScale);
    }

    [Fact]
    public void KillingASequenceStopsItsTweensAndCompletingItRunsThemToTheEnd()
    {
        using var t = new TestHost();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var inner = a.DoLocalMove(new Vec3(1, 0, 0), 0.5f);
        var killed = Tweens.Sequence().Append(inner).Append(a.DoScale(3f, 0.5f));
        var callbacks = 0;
        var completed = Tweens.Sequence()
            .Append(b.DoLocalMove(new Vec3(1, 0, 0), 0.5f))
            .AppendCallback(() => callbacks++)
            .Append(b.DoScale(3f, 0.5f));
        t.Host.StepMs(250);
        inner.Kill(); // a tween inside a sequence belongs to it
        Assert.True(killed.IsActive);

        killed.Kill();
        // Completing at 0.25 s still runs what lies ahead: the move jumps to its end, the callback
        // fires once and the scale reaches 3.
        completed.Kill(complete: true);
        var stoppedAt = a.LocalPosition;
        t.Host.StepMs(1000);
        Assert.False(inner.IsActive);
        Assert.Equal(stoppedAt, a.LocalPosition);
        // The scale tween had not begun when its sequence was killed, so it must have written
        // nothing.
        Assert.Equal(Vec3.One, a.LocalScale);
        Assert.Equal(new Vec3(1, 0, 0), b.LocalPosition);
        Assert.Equal(new Vec3(3, 3, 3), b.LocalScale);
        Assert.Equal(1, callbacks);
    }
}
