/*
 * Tests the waiting helpers that tie tasks, timers and scheduled callbacks to the host's frame
 * clock. A TestHost has to exist first, since the static Wait methods work against the current
 * host. The tests then step a known number of frames and check on both sides of the expected one,
 * at 60 frames a second or about 16.7 ms a frame.
 */
using Engine.Core;
using Engine.Threading;

namespace Engine.Tests.Threading;

public class WaitTests
{
    /// <summary>
    /// The frame count is the time divided by the frame length, rounded up, with a minimum of one:
    /// 16 ms fit in one frame, 17 ms need two, and 444 ms need 27, since 26 frames reach only 433
    /// ms.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(16, 1)]
    [InlineData(17, 2)]
    [InlineData(240, 15)]
    [InlineData(444, 27)]
    [InlineData(1000, 60)]
    public void DelayCompletesInTheFrameWhereItsTimeHasPassed(int ms, int frames)
    {
        using var t = new TestHost();
        var task = Wait.Delay(ms);
        t.Host.Step(frames - 1);
        Assert.False(task.IsCompleted);
        t.Host.Step();
        Assert.True(task.IsCompleted);
    }

    [Fact]
    public void DelayFollowsTheScaledClock()
    {
        using var t = new TestHost();
        t.Host.Clock.TimeScale = 0.5f;
        var task = Wait.Delay(500);
        // Each frame adds half its length to the scaled clock, so 500 ms take 60 frames instead of
        // 30.
        t.Host.Step(59);
        Assert.False(task.IsCompleted);
        t.Host.Step();
        Assert.True(task.IsCompleted);
    }

    [Fact]
    public async Task AwaitResumesOnTheMainThreadInsideTheFrameLoop()
    {
        using var t = new TestHost();
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        long resumedInFrame = -1;
        async Task Body()
        {
            await Wait.Delay(100);
            resumedOn = Environment.CurrentManagedThreadId;
            resumedInFrame = t.Host.Clock.FrameCount;
            await Task.Run(() => Thread.Sleep(1)); // off the main thread and back
            // Keeps the thread noted after the first wait, or turns it into -1 if the second one
            // came back elsewhere, so one final comparison covers both.
            resumedOn = Environment.CurrentManagedThreadId == mainThread ? resumedOn : -1;
        }
        var task = Body();
        // The background hop takes real time; keep stepping frames until it has posted back.
        for (var i = 0; i < 5000 && !task.IsCompleted; i++)
        {
            t.Host.Step();
            // After the first frames the loop slows down to give the background thread real time
            // to finish; the limit of 5000 keeps a lost continuation from hanging the test.
            if (i > 10) Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted);
        await task;
        Assert.Equal(mainThread, resumedOn);
        // 100 ms are six frames.
        Assert.Equal(6, resumedInFrame);
    }

    [Fact]
    public void NextFrameNeverCompletesInTheFrameThatAskedForIt()
    {
        using var t = new TestHost();
        Task? inner = null;
        long askedIn = 0;
        t.Host.Updates.Register(() =>
        {
            // Asks once, from inside the frame's own update walk, which is where a wait could
            // wrongly complete in the same frame.
            if (inner is not null) return;
            askedIn = t.Host.Clock.FrameCount;
            inner = Wait.NextFrame();
        });
        t.Host.Step();
        Assert.False(inner!.IsCompleted);
        t.Host.Step();
        Assert.True(inner.IsCompleted);
        Assert.Equal(1, askedIn);
    }

    [Fact]
    public void ATimerFiresOnceAndACancelledTimerNever()
    {
        using var t = new TestHost();
        var fired = 0;
        var cancelledFired = false;
        Wait.Timer(50, () => fired++);
        var cancelled = Wait.Timer(50, () => cancelledFired = true);
        cancelled.Cancel();
        // Far longer than 50 ms, so a timer that repeats would be caught as well.
        t.Host.Step(10);
        Assert.Equal(1, fired);
        Assert.False(cancelledFired);
        Assert.True(cancelled.IsCancelled);
    }

    [Fact]
    public void AnExceptionInAForgottenTaskReachesTheLog()
    {
        using var t = new TestHost();
        async Task Fails()
        {
            await Wait.NextFrame();
            throw new InvalidOperationException("lost task");
        }
        // Nothing awaits this task, so without Forget its exception would go unseen.
        Fails().Forget("test");
        t.Host.Step(2);
        Assert.True(t.Log.Contains("lost task", LogLevel.Error));
    }

    [Fact]
    public void AScheduledCallbackRunsOnceAtItsTimeAndACachedOneAllocatesNothing()
    {
        using var t = new TestHost();
        var runs = 0;
        // Kept in a variable so that each Schedule call reuses one delegate; a lambda written in
        // the loop could add allocations of its own.
        Action callback = () => runs++;
        Wait.Schedule(100, callback);
        t.Host.Step(5);
        Assert.Equal(0, runs);
        t.Host.Step();
        Assert.Equal(1, runs);
        t.Host.Step(10);
        Assert.Equal(1, runs);

        // Warm-up for the measurement. Each 10 ms callback falls due in the single frame stepped
        // after it, so none pile up.
        for (var i = 0; i < 20; i++) { Wait.Schedule(10, callback); t.Host.Step(); }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) { Wait.Schedule(10, callback); t.Host.Step(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 1 from the first part, 20 from the warm-up and 100 from the measured loop.
        Assert.Equal(121, runs);
    }
}
