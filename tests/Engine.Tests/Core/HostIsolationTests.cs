/*
 * Runs two hosts at once on separate threads and checks that neither affects the other's state.
 * RunOn builds a host, steps it and returns what it saw as a Seen record, so the comparisons
 * happen after both tasks have ended.
 */
using Engine.Core;
using Engine.Device;
using Engine.Threading;
using Engine.Tweening;

namespace Engine.Tests.Core;

public class HostIsolationTests
{
    private sealed record Seen(TweenRunner Tweens, Vibration Vibration, int Vibrations, bool WaitDone, double Clock, int FirstDraw);

    // Each host runs on its own thread at the same time: one steps 10 frames, the other 100.
    [Fact]
    public async Task TwoHostsOnTwoThreadsShareNoClockWaitsTweensVibrationOrRandomSource()
    {
        using var ready = new Barrier(2);
        // The time limit turns a partner that failed before the barrier into a failed assertion
        // instead of a hang.
        void Together() => Assert.True(ready.SignalAndWait(TimeSpan.FromSeconds(30)));

        Seen RunOn(int frames, int seed)
        {
            using var t = new TestHost(seed: seed);
            var wait = Wait.Delay(1000);
            var tweens = Tweens.Current;
            Together(); // both hosts have their waits and runners before either steps
            Vibration.Current!.Vibrate(50);
            t.Host.Step(frames);
            // Meeting again keeps both hosts alive until both have stepped, so any state they
            // shared would show in the values read next.
            Together();
            return new Seen(tweens, Vibration.Current!, Vibration.Current!.Count, wait.IsCompleted, t.Host.Clock.Time, t.Host.Random.Range(0, 1_000_000));
        }

        var shortRun = Task.Factory.StartNew(() => RunOn(10, seed: 1), TaskCreationOptions.LongRunning);
        var longRun = Task.Factory.StartNew(() => RunOn(100, seed: 2), TaskCreationOptions.LongRunning);
        var (a, b) = (await shortRun, await longRun);
        Assert.NotSame(a.Tweens, b.Tweens);
        Assert.NotSame(a.Vibration, b.Vibration);
        Assert.Equal((1, 1), (a.Vibrations, b.Vibrations));
        // The 1000 ms wait needs 60 frames: 10 frames, about 167 ms, leave it pending, and 100
        // frames, about 1667 ms, complete it.
        Assert.Equal((false, true), (a.WaitDone, b.WaitDone));
        Assert.Equal(10 / 60.0, a.Clock, 6);
        Assert.Equal(100 / 60.0, b.Clock, 6);
        Assert.Equal(new EngineRandom(1).Range(0, 1_000_000), a.FirstDraw);
        Assert.Equal(new EngineRandom(2).Range(0, 1_000_000), b.FirstDraw);
    }
}
