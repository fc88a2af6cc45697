/*
 * Pins down the host's frame loop: the order of work in a frame, how the clock advances, when Run
 * returns and what an exception in an update does to the rest of the frame. Recorder, Starter and
 * the callbacks of the order test write to one shared list, so the list's order is the order of
 * execution.
 */
using Engine.Core;
using Engine.SceneGraph;
using Engine.Threading;

namespace Engine.Tests.Core;

public class FrameLoopTests
{
    private sealed class Recorder(List<string> log) : IFrameSystem
    {
        public int StepOrder => 0;
        public void Step(FrameClock clock) => log.Add("tweens");
    }

    private sealed class Starter(List<string> log) : Component
    {
        protected override void Start() => log.Add("start");
    }

    [Fact]
    public void AFrameRunsStartsUpdatesWaitsThenSystemsThenDraw()
    {
        using var t = new TestHost();
        var log = new List<string>();
        t.Host.AddSystem(new Recorder(log));
        t.Host.Updates.Register(() => log.Add("update"));
        new GameObject("x").AddComponent(new Starter(log));
        t.Host.Step(); // Start runs before the first update of the frame
        // The continuation goes to the synchronization context current on this thread, so its
        // place in the log shows when the host runs that context's work.
        Wait.NextFrame().ContinueWith(_ => log.Add("wait"), TaskScheduler.FromCurrentSynchronizationContext());
        t.Backend.OnSprite = null;
        log.Clear();
        t.Host.Step();
        Assert.Equal(["update", "wait", "tweens"], log);
        Assert.Equal(2, t.Backend.FramesDrawn);
    }

    [Fact]
    public void TheClockAdvancesByTheFixedFrameTimeTimesTheScale()
    {
        using var t = new TestHost();
        // 60 frames of 1/60 s make 1.0 s; 60 more at scale 0.5 add 0.5 s of scaled and 1.0 s of
        // unscaled time.
        t.Host.Step(60);
        Assert.Equal(1.0, t.Host.Clock.Time, 6);
        t.Host.Clock.TimeScale = 0.5f;
        t.Host.Step(60);
        Assert.Equal(1.5, t.Host.Clock.Time, 6);
        Assert.Equal(2.0, t.Host.Clock.UnscaledTime, 6);
        Assert.Equal(120, t.Host.Clock.FrameCount);
    }

    [Fact]
    public void RunStopsAtTheFrameLimitAndOnQuit()
    {
        using var t = new TestHost();
        t.Host.MaxFrames = 7;
        t.Host.Run();
        Assert.Equal(7, t.Host.Clock.FrameCount);

        using var u = new TestHost();
        // The count already reads 3 while the third frame's updates run, and it stays 3 because no
        // frame starts after Quit.
        u.Host.Updates.Register(() => { if (u.Host.Clock.FrameCount == 3) u.Host.Quit(); });
        u.Host.Run();
        Assert.Equal(3, u.Host.Clock.FrameCount);
    }

    [Fact]
    public void AnExceptionInAnUpdateIsLoggedAndTheFrameGoesOn()
    {
        using var t = new TestHost();
        var ran = false;
        t.Host.Updates.Register(() => throw new InvalidOperationException("boom"));
        t.Host.Updates.Register(() => ran = true, order: 1);
        t.Host.Step();
        Assert.True(ran);
        Assert.True(t.Log.Contains("boom", LogLevel.Error));
    }
}
