/*
 * Checks the event bus's rules for order, groups, removal and duplicates. Raise calls the handlers
 * before it returns, so each test asserts straight after it.
 */
using Engine.Events;

namespace Engine.Tests.Events;

public class EventBusTests
{
    [Fact]
    public void HandlersRunSynchronouslyInRegistrationOrderWithThePayload()
    {
        var bus = new EventBus();
        var log = new List<string>();
        bus.AddListener("GameStart", p => log.Add("1:" + p));
        bus.AddListener("GameStart", p => log.Add("2:" + p));
        bus.AddListener("GameStart", p => log.Add("other group"), group: "ui");
        bus.Raise("GameStart", "x");
        Assert.Equal(["1:x", "2:x"], log);
    }

    [Fact]
    public void AHandlerRemovedDuringARaiseIsNotCalledAfterwards()
    {
        var bus = new EventBus();
        var log = new List<string>();
        // A named local function is used because removal needs a delegate equal to the one that
        // was added.
        void Second(object? _) => log.Add("second");
        bus.AddListener("E", _ =>
        {
            log.Add("first");
            bus.RemoveListener("E", Second);
        });
        bus.AddListener("E", Second);
        // Second is still registered when this raise begins, yet must be skipped within it. The
        // next raise also removes a handler that is already gone, which must do no harm.
        bus.Raise("E");
        bus.Raise("E");
        Assert.Equal(["first", "first"], log);
    }

    [Fact]
    public void RaisingWithNoHandlerDoesNothingAndRemoveMatchesTheOwner()
    {
        var bus = new EventBus();
        bus.Raise("nobody");
        var calls = 0;
        void H(object? _) => calls++;
        var a = new object();
        var b = new object();
        bus.AddListener("E", H, a);
        bus.AddListener("E", H, b);
        bus.AddListener("E", H, a); // same handler and owner: once
        bus.RemoveListener("E", H, a);
        // Only b's registration of H is left, so calls becomes 1 and stays there once RemoveAll(b)
        // has run.
        bus.Raise("E");
        Assert.Equal(1, calls);
        bus.RemoveAll(b);
        bus.Raise("E");
        Assert.Equal(1, calls);
    }
}
