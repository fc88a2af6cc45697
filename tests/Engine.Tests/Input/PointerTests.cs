/*
 * Checks which phase the pointer reports in each frame for input injected through the test
 * backend. An update callback records the phase once per step, so the list has one entry per
 * frame.
 */
using Engine.Input;
using Engine.Mathematics;

namespace Engine.Tests.Input;

public class PointerTests
{
    [Fact]
    public void ADragGoesBeganMovedStationaryEndedThenNone()
    {
        using var t = new TestHost();
        var seen = new List<PointerPhase>();
        t.Host.Updates.Register(() => seen.Add(t.Host.Pointer.Phase));
        var p = t.Backend.Pointer;
        p.Down(new Vec2(10, 10));
        t.Host.Step();
        p.Move(new Vec2(20, 10));
        t.Host.Step();
        // A step without new input gives Stationary while the pointer is held and None after the
        // release has been reported.
        t.Host.Step();
        p.Up();
        t.Host.Step();
        t.Host.Step();
        Assert.Equal([PointerPhase.Began, PointerPhase.Moved, PointerPhase.Stationary, PointerPhase.Ended, PointerPhase.None], seen);
        Assert.Equal(new Vec2(20, 10), t.Host.Pointer.Position);
    }

    [Fact]
    public void APressAndReleaseBetweenTwoFramesIsStillATap()
    {
        using var t = new TestHost();
        var seen = new List<PointerPhase>();
        t.Host.Updates.Register(() => seen.Add(t.Host.Pointer.Phase));
        // Down and up both arrive before the first step, so the release is held over to the second
        // frame.
        t.Backend.Pointer.Tap(new Vec2(5, 5));
        t.Host.Step(3);
        Assert.Equal([PointerPhase.Began, PointerPhase.Ended, PointerPhase.None], seen);
    }
}
