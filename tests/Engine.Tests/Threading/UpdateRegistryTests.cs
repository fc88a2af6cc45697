/*
 * Checks the order in which an update registry calls its callbacks and how it treats changes made
 * while it is calling them. Each test registers callbacks that write to a list and runs the
 * registry by hand, without a host.
 */
using Engine.Updates;

namespace Engine.Tests.Threading;

public class UpdateRegistryTests
{
    [Fact]
    public void CallbacksRunByOrderThenRegistrationAndTwiceRegisteredRunsOnce()
    {
        var r = new UpdateRegistry();
        var log = new List<string>();
        void A() => log.Add("a");
        r.Register(() => log.Add("late"), order: 10);
        r.Register(A);
        r.Register(() => log.Add("b"));
        // A separate delegate object, but equal to the first since method and target match, so it
        // counts as a repeat.
        r.Register(A);
        r.Register(() => log.Add("early"), order: -5);
        r.Run();
        Assert.Equal(["early", "a", "b", "late"], log);
    }

    [Fact]
    public void ChangesDuringAWalkApplyAfterItAndARemovedCallbackIsNotCalled()
    {
        var r = new UpdateRegistry();
        var log = new List<string>();
        void Second() => log.Add("second");
        void Added() => log.Add("added");
        r.Register(() =>
        {
            log.Add("first");
            r.Unregister(Second);
            r.Register(Added);
        });
        r.Register(Second);
        r.Run();
        Assert.Equal(["first"], log);
        log.Clear();
        // The first callback repeats its Unregister and Register here; neither has any effect now,
        // so "added" still appears once.
        r.Run();
        Assert.Equal(["first", "added"], log);
        Assert.False(r.Contains(Second));
    }
}
