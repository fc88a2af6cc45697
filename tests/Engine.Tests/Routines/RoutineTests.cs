/*
 * Tests routines, which are iterators or async methods owned by a component and advanced by the
 * host's frame loop. Each test starts routines on a bare Runner component, steps frames, and
 * compares lists that the iterators fill as they go. Those lists show exactly when each stretch
 * between two yields ran. Covered are timing, nesting, waiting on tasks, stopping, errors, and the
 * link between a routine's life and that of its object.
 */
using System.Collections;
using Engine.Core;
using Engine.SceneGraph;
using Engine.Threading;

namespace Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Runner : Component;

    /// <summary>
    /// Never ends by itself, so it runs until it is stopped, and the list holds the number of each
    /// frame in which it was stepped. The body does not begin until the first MoveNext, so the
    /// clock is looked up then and a host must be current.
    /// </summary>
    private static IEnumerator Counting(List<long> frames)
    {
        var clock = EngineHost.Current!.Clock;
        while (true)
        {
            frames.Add(clock.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void ARoutineRunsToItsFirstYieldAtOnceThenOnceAFrame()
    {
        using var t = new TestHost();
        var c = new GameObject("r").AddComponent<Runner>();
        var frames = new List<long>();
        c.StartRoutine(Counting(frames));
        // Frame 0 is the state before any Step, which proves that the first stretch ran inside
        // StartRoutine.
        Assert.Equal([0L], frames);
        t.Host.Step(3);
        Assert.Equal([0L, 1, 2, 3], frames);
    }

    [Fact]
    public void DestroyingTheComponentOrAnAncestorStopsItsRoutines()
    {
        using var t = new TestHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform).AddComponent<Runner>();
        var other = new GameObject("other").AddComponent<Runner>();
        var childFrames = new List<long>();
        var otherFrames = new List<long>();
        var routine = child.StartRoutine(Counting(childFrames));
        var otherRoutine = other.StartRoutine(Counting(otherFrames));
        t.Host.Step();
        GameObject.Destroy(parent);
        // The routine ends at the moment of destruction, even though the object destroyed is the
        // parent and no frame has run since.
        Assert.False(routine.IsRunning);
        t.Host.Step(2);
        // The child ran at start and in one frame, giving 2. The other ran at start and in three
        // frames, giving 4.
        Assert.Equal(2, childFrames.Count);
        Assert.Equal(4, otherFrames.Count);
        Assert.True(otherRoutine.IsRunning);
        GameObject.Destroy(other.GameObject);
        // Started on a destroyed component: not even its first step runs.
        Assert.False(child.StartRoutine(Counting(childFrames)).IsRunning);
        Assert.Equal(2, childFrames.Count);
    }

    private static IEnumerator WaitThenMark(int ms, List<double> marks)
    {
        yield return new WaitForMs(ms);
        marks.Add(EngineHost.Current!.Clock.Time);
    }

    [Fact]
    public void WaitForMsResumesInTheFrameItsScaledTimeHasPassed()
    {
        using var t = new TestHost();
        var c = new GameObject("r").AddComponent<Runner>();
        var marks = new List<double>();
        c.StartRoutine(WaitThenMark(10_000, marks));
        // At 60 frames a second 10,000 ms take 600 frames, so nothing may happen in the first 599.
        t.Host.Step(599);
        Assert.Empty(marks);
        t.Host.Step();
        Assert.Single(marks);
        Assert.Equal(10.0, marks[0], 4);

        // At half speed a frame adds about 8.3 ms of scaled time, so 1000 ms need 120 frames
        // instead of 60.
        t.Host.Clock.TimeScale = 0.5f;
        c.StartRoutine(WaitThenMark(1000, marks));
        t.Host.Step(119);
        Assert.Single(marks);
        t.Host.Step();
        Assert.Equal(2, marks.Count);
    }

    private static IEnumerator Outer(List<string> log, Task gate)
    {
        log.Add("outer start");
        // Yielding an iterator runs it to its end before this one goes on; its first stretch runs
        // at once, in the same step.
        yield return Inner(log);
        log.Add("after inner");
        yield return gate;
        log.Add("after task");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner 1");
        yield return null;
        log.Add("inner 2");
    }

    [Fact]
    public void NestedIteratorsRunFirstAndATaskPausesUntilItCompletes()
    {
        using var t = new TestHost();
        var c = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        var gate = new TaskCompletionSource();
        var routine = c.StartRoutine(Outer(log, gate.Task));
        Assert.Equal(["outer start", "inner 1"], log);
        // Five frames are more than the nested part needs, so the missing "after task" is due to
        // the open gate alone.
        t.Host.Step(5);
        Assert.Equal(["outer start", "inner 1", "inner 2", "after inner"], log);
        gate.SetResult();
        // Completing the task does not resume the routine directly; that happens in the next
        // frame.
        t.Host.Step();
        Assert.Equal("after task", log[^1]);
        Assert.False(routine.IsRunning);
    }

    private static IEnumerator Failing(List<string> log)
    {
        log.Add("before");
        yield return null;
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutineAndReachesTheLog()
    {
        using var t = new TestHost();
        var c = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        var frames = new List<long>();
        var bad = c.StartRoutine(Failing(log));
        var good = c.StartRoutine(Counting(frames));
        t.Host.Step(2);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        // Start plus two frames: the failure in the first frame did not cost the other routine a
        // step.
        Assert.Equal(3, frames.Count);
        Assert.True(t.Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void StopAndARoutineStartedDuringAnotherRoutinesStepBothTakeEffect()
    {
        using var t = new TestHost();
        var c = new GameObject("r").AddComponent<Runner>();
        var frames = new List<long>();
        Routine? spawned = null;
        // A local function, because it has to reach the component and set the spawned variable
        // from within a running step.
        IEnumerator Spawner()
        {
            yield return null;
            spawned = c.StartRoutine(Counting(frames));
        }
        c.StartRoutine(Spawner());
        t.Host.Step();
        // A single entry also shows that the new routine is not stepped a second time in the frame
        // that started it.
        Assert.Equal([1L], frames); // ran to its first yield inside the frame it was started in
        t.Host.Step();
        Assert.Equal([1L, 2], frames);
        c.StopRoutine(spawned);
        t.Host.Step(2);
        Assert.Equal([1L, 2], frames);
        // The spawner finished by itself and the spawned routine was stopped, so the runner must
        // hold neither of them.
        Assert.Equal(0, RoutineRunner.Of(t.Host).Count);
    }

    [Fact]
    public void AnAsyncRoutineSeesItsTokenCancelledWhenItsObjectIsDestroyed()
    {
        using var t = new TestHost();
        var c = new GameObject("r").AddComponent<Runner>();
        var steps = 0;
        var cancelled = false;
        var routine = c.StartRoutine(async token =>
        {
            try
            {
                while (true)
                {
                    // The wait is given no token, so a cancelled routine notices only after the
                    // next frame resumes it and the check below throws.
                    await Wait.NextFrame();
                    token.ThrowIfCancellationRequested();
                    steps++;
                }
            }
            catch (OperationCanceledException) { cancelled = true; }
        });
        t.Host.Step(3);
        Assert.Equal(3, steps);
        GameObject.Destroy(c.GameObject);
        Assert.True(routine.Token.IsCancellationRequested);
        Assert.False(routine.IsRunning);
        // The token is cancelled at once, but the catch block needs a further frame to run; steps
        // stays at 3 because the check comes before the increment.
        t.Host.Step(2);
        Assert.True(cancelled);
        Assert.Equal(3, steps);
    }
}
