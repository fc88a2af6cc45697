/*
 * Drives the real command queue with recording handlers and checks what reaches them, in which
 * order and in which frame. A test posts through CommandController, advances the headless host
 * with Step, and reads the calls from the rig's log; handlers can post follow-ups through the
 * log's After hook. GameStart registers the queue's update loop and queues a hint, and GameEnd
 * removes the loop but keeps waiting commands. Most tests begin with Running(), because without a
 * GameStart nothing is dispatched.
 */
using Engine.Core;
using Engine.Mathematics;
using Game.App;
using Game.Board;
using Game.Board.Commands;

namespace Game.Tests.Board;

public sealed class CommandQueueTests
{
    /// <summary>
    /// Call is a record struct, so its array field is compared by reference. Expecting this same
    /// instance in the log means the queue must hand the array on without copying it.
    /// </summary>
    private static readonly CellCoord[] Chain = [new(0, 0), new(1, 1), new(2, 1)];
    private static readonly CellCoord[] Emptied = [new(0, 0), new(1, 1)];
    private static readonly Vec3 Finger = new(1.2f, 3.4f, 10);
    /// <summary>
    /// Static fields initialise in textual order, and Dispatches below copies Cell and Finger into
    /// its expected calls at that moment. Declared after it, they would be copied as default
    /// values.
    /// </summary>
    private static readonly CellCoord Cell = new(3, 4);

    private static readonly Call UnHit = new("OnUnHit");

    // Each record as posted, and the handler call it must reach with the fields it must carry.
    private static readonly Dictionary<string, (Action<CommandController> Post, Call Expected)> Dispatches = new()
    {
        ["began touch"] = (q => q.AddTouchCommand(CState.BeganTouch, Finger), new("OnTouchBegin", Position: Finger)),
        ["moved touch"] = (q => q.AddTouchCommand(CState.MovedTouch, Finger), new("OnTouchMove", Position: Finger)),
        ["ended touch"] = (q => q.AddTouchCommand(CState.EndedTouch, Finger), new("OnTouchEnd")),
        ["connected"] = (q => q.AddConnectCommand(CState.Connected, Cell), new("OnConnected", Crood: Cell)),
        ["unconnected"] = (q => q.AddConnectCommand(CState.Unconnected, Cell), new("OnUnconnected")),
        ["selected"] = (q => q.AddConnectCommand(CState.Selected, Cell), new("OnSelected")),
        ["merge"] = (q => q.AddMergeCommand(Chain), new("OnMerge", Croods: Chain)),
        ["fall"] = (q => q.AddFallCommand(Emptied), new("OnFall", Croods: Emptied)),
        ["shuffle"] = (q => q.AddShuffleCommand(), new("OnShuffle")),
        ["filter"] = (q => q.AddFilterCommand(3), new("OnFilter", Number: 3)),
        ["double"] = (q => q.AddDoubleCommand(), new("OnDouble")),
        ["crash"] = (q => q.AddCrashNodeCommand(Cell), new("OnCrash", Crood: Cell)),
        ["post"] = (q => q.AddPostCommand(4, 7, 96.5, Cell, true), new("OnPost", Crood: Cell, Number: 4, P: 7, Score: 96.5, Flag: true)),
    };

    /// <summary>
    /// Only the key travels as theory data; the test looks up the delegate and the expected call by
    /// that name.
    /// </summary>
    public static TheoryData<string> DispatchCases => new(Dispatches.Keys);

    [Theory]
    [MemberData(nameof(DispatchCases))]
    public void EveryCommandButAHintClearsTheHintAndThenReachesItsHandlerWithItsFields(string record)
    {
        using var rig = new CommandQueueRig().Running();
        var (post, expected) = Dispatches[record];

        post(rig.Command);
        rig.Host.Step();

        // The whole log is compared, so an extra or missing call fails too. UnHit comes first
        // because the hint is cleared before the command is dispatched.
        Assert.Equal([UnHit, expected], rig.Log.Calls);
    }

    [Fact]
    public void AHintCommandShowsTheHintWithoutClearingItFirst()
    {
        using var rig = new CommandQueueRig().Running();

        rig.Command.AddHitCommand();
        // The state decides, not the record type: a touch record carrying CState.Hit counts as a
        // hint, so it reaches OnHit and causes no OnUnHit.
        rig.Command.AddTouchCommand(CState.Hit, Finger);
        rig.Host.Step();

        Assert.Equal(["OnHit", "OnHit"], rig.Log.Names());
    }

    // Records whose type is not the one their state requires; each still clears the hint, then is dropped.
    private static readonly Dictionary<string, Action<CommandController>> Mismatches = new()
    {
        ["connect with the merge state"] = q => q.AddConnectCommand(CState.Merge, Cell),
        ["touch with the connected state"] = q => q.AddTouchCommand(CState.Connected, Finger),
        ["connect with the began state"] = q => q.AddConnectCommand(CState.BeganTouch, Cell),
        ["touch with the fall state"] = q => q.AddTouchCommand(CState.Fall, Finger),
        ["connect with the post state"] = q => q.AddConnectCommand(CState.Post, Cell),
        ["touch with the filter state"] = q => q.AddTouchCommand(CState.PropFilter, Finger),
        ["touch with the crash state"] = q => q.AddTouchCommand(CState.PropCrash, Finger),
        ["a state outside the table"] = q => q.AddConnectCommand((CState)99, Cell),
        ["a foreign record with the moved state"] = q => q.Add(new ForeignCommand(CState.MovedTouch)),
    };

    public static TheoryData<string> MismatchCases => new(Mismatches.Keys);

    [Theory]
    [MemberData(nameof(MismatchCases))]
    public void ARecordOfTheWrongTypeForItsStateIsDroppedAndTheQueueGoesOn(string record)
    {
        using var rig = new CommandQueueRig().Running();

        Mismatches[record](rig.Command);
        // A valid command follows the mismatched one to show that the drop neither throws out of
        // Step nor stops the loop. The first OnUnHit belongs to the dropped record, the second to
        // the double.
        rig.Command.AddDoubleCommand();
        rig.Host.Step();

        Assert.Equal(["OnUnHit", "OnUnHit", "OnDouble"], rig.Log.Names());
    }

    /// <summary>
    /// These handlers take no arguments, so there is no field to read and no record type to insist
    /// on. Three different record types with the same state must each give the same pair of calls.
    /// </summary>
    [Theory]
    [InlineData(CState.EndedTouch, "OnTouchEnd")]
    [InlineData(CState.Unconnected, "OnUnconnected")]
    [InlineData(CState.Selected, "OnSelected")]
    [InlineData(CState.PropShuffle, "OnShuffle")]
    [InlineData(CState.PropDouble, "OnDouble")]
    public void StatesThatNeedNoFieldsAcceptAnyRecord(CState state, string handler)
    {
        using var rig = new CommandQueueRig().Running();

        rig.Command.AddConnectCommand(state, Cell);
        rig.Command.AddTouchCommand(state, Finger);
        rig.Command.Add(new ForeignCommand(state));
        rig.Host.Step();

        Assert.Equal(["OnUnHit", handler, "OnUnHit", handler, "OnUnHit", handler], rig.Log.Names());
    }

    [Fact]
    public void RecordsPostedWholeAreDispatchedLikeThoseBuiltByTheQueue()
    {
        using var rig = new CommandQueueRig().Running();

        rig.Command.Add(new MergeCommand(Chain));
        // The state asks for a merge but the record is a connect, so it leaves just an OnUnHit.
        // That is why two UnHit entries stand side by side in the expected list.
        rig.Command.Add(new ConnectCommand(CState.Merge, Cell));
        // The initialiser runs after the constructor and overrides its false argument, so the
        // handler must receive Flag true.
        rig.Command.Add(new PostCommand(2, 3, 8, Cell, false) { IsShowLevelPP = true });
        rig.Command.Add(new HitCommand());
        rig.Host.Step();

        Assert.Equal(
            [UnHit, new Call("OnMerge", Croods: Chain), UnHit, UnHit, new Call("OnPost", Crood: Cell, Number: 2, P: 3, Score: 8, Flag: true), new Call("OnHit")],
            rig.Log.Calls);
    }

    [Fact]
    public void ACrashCommandIsReadWhenDispatchedAndMayBeOfADerivedClass()
    {
        using var rig = new CommandQueueRig().Running();
        var crash = new MarkedCrash(new CellCoord(0, 0));

        rig.Command.Add(crash);
        // The queue holds a reference to the command, and its fields are read at dispatch.
        // Changing Coord after posting therefore changes what the handler gets: (3, 4), not (0,
        // 0).
        crash.Coord = Cell;
        rig.Host.Step();

        Assert.Equal([UnHit, new Call("OnCrash", Crood: Cell)], rig.Log.Calls);
    }

    [Fact]
    public void CommandsAreHandledInArrivalOrderInTheFrameAfterTheyArePosted()
    {
        using var rig = new CommandQueueRig().Running();

        rig.Command.AddTouchCommand(CState.BeganTouch, Finger);
        rig.Command.AddConnectCommand(CState.Connected, Cell);
        // Posting just queues; no handler runs until the host steps.
        Assert.Empty(rig.Log.Calls);
        rig.Host.Step();
        var firstFrame = rig.Log.Names();
        rig.Command.AddTouchCommand(CState.EndedTouch, Finger);
        rig.Host.Step();
        // This extra frame finds the queue empty and must not repeat a command already handled.
        rig.Host.Step();

        Assert.Equal(["OnUnHit", "OnTouchBegin", "OnUnHit", "OnConnected"], firstFrame);
        Assert.Equal([.. firstFrame, "OnUnHit", "OnTouchEnd"], rig.Log.Names());
    }

    [Fact]
    public void ATouchEndAndTheMergeItPostsAreHandledInTheSameFrameInThatOrder()
    {
        using var rig = new CommandQueueRig().Running();
        // The hook runs inside OnTouchEnd, so the merge is posted while the queue is still being
        // drained. One Step must handle both and leave the count at 0.
        rig.Log.After = c =>
        {
            if (c.Name == "OnTouchEnd") rig.Command.AddMergeCommand(Chain);
        };

        rig.Command.AddTouchCommand(CState.EndedTouch, Finger);
        rig.Host.Step();

        Assert.Equal([UnHit, new Call("OnTouchEnd"), UnHit, new Call("OnMerge", Croods: Chain)], rig.Log.Calls);
        Assert.Equal(0, rig.Command.Count);
    }

    [Fact]
    public void CommandsPostedDuringDispatchRunInTheSameFrameAfterThoseAlreadyWaiting()
    {
        using var rig = new CommandQueueRig().Running();
        // A merge that posts its settlement and its fall, as the merge handler does.
        rig.Log.After = c =>
        {
            // The hook fires for every recorded call, including OnUnHit. Without this check the
            // follow-ups would post more follow-ups, and a queue that drains within the frame
            // would never run empty.
            if (c.Name != "OnMerge") return;
            rig.Command.AddPostCommand(3, 4, 12, Cell, false);
            rig.Command.AddFallCommand(Emptied);
        };

        rig.Command.AddMergeCommand(Chain);
        rig.Command.AddShuffleCommand();
        rig.Host.Step();

        // The shuffle was already waiting when the merge posted, so it keeps its place ahead of
        // the post and the fall. Follow-ups join the back of the queue and do not jump to the
        // front.
        Assert.Equal(["OnUnHit", "OnMerge", "OnUnHit", "OnShuffle", "OnUnHit", "OnPost", "OnUnHit", "OnFall"], rig.Log.Names());
    }

    [Fact]
    public void NothingIsHandledBeforeTheFirstGameStart()
    {
        // Running() is left out on purpose, since it would raise the first GameStart.
        using var rig = new CommandQueueRig();

        rig.Command.AddTouchCommand(CState.BeganTouch, Finger);
        rig.Host.Step(3);
        Assert.Empty(rig.Log.Calls);
        rig.GameStart();
        rig.Host.Step();

        // The start's hint is queued like any other command, so it comes after the touch that was
        // already waiting. As the last command, it is also not cleared again by that touch.
        Assert.Equal(["OnUnHit", "OnTouchBegin", "OnHit"], rig.Log.Names());
    }

    [Fact]
    public void AfterGameEndQueuedTouchesWaitUntilGameStartAndComeBeforeItsHint()
    {
        using var rig = new CommandQueueRig().Running();

        rig.GameEnd();
        rig.Command.AddTouchCommand(CState.BeganTouch, Finger);
        rig.Command.AddTouchCommand(CState.MovedTouch, Finger);
        rig.Host.Step(10);
        Assert.Empty(rig.Log.Calls);
        // GameEnd unregisters the loop, so ten steps dispatch nothing, yet posting still works and
        // both touches stay counted.
        Assert.Equal(0, rig.Host.Updates.Count);
        Assert.Equal(2, rig.Command.Count);

        rig.GameStart();
        rig.Host.Step();

        Assert.Equal(["OnUnHit", "OnTouchBegin", "OnUnHit", "OnTouchMove", "OnHit"], rig.Log.Names());
    }

    [Fact]
    public void AHandlerThatEndsTheGameLeavesTheRestQueuedForTheNextStart()
    {
        using var rig = new CommandQueueRig().Running();
        rig.Log.After = c =>
        {
            // GameEnd is raised in the middle of the drain. The loop has to notice this after the
            // current command, or the double would still run in the same frame.
            if (c.Name == "OnShuffle") rig.GameEnd();
        };

        rig.Command.AddShuffleCommand();
        rig.Command.AddDoubleCommand();
        rig.Host.Step(2);
        Assert.Equal(["OnUnHit", "OnShuffle"], rig.Log.Names());

        rig.GameStart();
        rig.Host.Step();

        // The log was not cleared, so the first two names come from before the end. The double
        // survives the pause and precedes the new start's hint.
        Assert.Equal(["OnUnHit", "OnShuffle", "OnUnHit", "OnDouble", "OnHit"], rig.Log.Names());
    }

    [Fact]
    public void GameStartTwiceRegistersOneLoopAndQueuesOneMoreHint()
    {
        using var rig = new CommandQueueRig();

        rig.GameStart();
        rig.GameStart();
        // This count is what proves there is a single loop. The log alone could not, because two
        // loops sharing one queue would also show two hints.
        Assert.Equal(1, rig.Host.Updates.Count);
        rig.Host.Step(2);

        Assert.Equal(["OnHit", "OnHit"], rig.Log.Names());
    }

    [Fact]
    public void AFailedFilterTaskIsLoggedAndTheQueueGoesOn()
    {
        using var rig = new CommandQueueRig().Running();
        // The task is already failed when the handler returns it. The queue must log its exception
        // at error level and still run the double in the same frame.
        rig.Log.FilterResult = () => Task.FromException(new InvalidOperationException("filter broke"));

        rig.Command.AddFilterCommand(2);
        rig.Command.AddDoubleCommand();
        rig.Host.Step();

        Assert.Equal(["OnUnHit", "OnFilter", "OnUnHit", "OnDouble"], rig.Log.Names());
        Assert.True(rig.LogLines.Contains("filter broke", LogLevel.Error));
    }

    [Fact]
    public void ClosingTheServicesDisposesTheQueueWhichLetsGoOfItsEventsLoopAndCommands()
    {
        using var rig = new CommandQueueRig().Running();
        // Left waiting on purpose, so that a count of 0 after Close shows that pending commands
        // are discarded.
        rig.Command.AddTouchCommand(CState.BeganTouch, Finger);

        // The rig's Dispose calls Close again at the end of the test, so closing twice has to be
        // harmless.
        rig.Core.Close();

        Assert.Equal(0, rig.Core.Events.Count("GameStart"));
        Assert.Equal(0, rig.Core.Events.Count("GameEnd"));
        Assert.Equal(0, rig.Host.Updates.Count);
        Assert.Equal(0, rig.Command.Count);
        // A late start or a late post must no longer reach a handler, since the queue has dropped
        // its event subscriptions and its loop.
        rig.GameStart();
        rig.Command.AddShuffleCommand();
        rig.Host.Step(2);
        Assert.Empty(rig.Log.Calls);
    }

    [Fact]
    public void PostingAndDispatchingATouchEveryFrameAllocatesNothing()
    {
        using var rig = new CommandQueueRig().Running();
        // Warm up: the first frames compile the paths and size the queue.
        Drag(rig, 50);
        // Clear keeps the list's capacity of 4096, so the 600 calls recorded below never make it
        // grow and the log adds no allocation of its own.
        rig.Log.Calls.Clear();

        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it. The difference is taken before the assertions, which may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Drag(rig, 300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each frame logs OnUnHit and one touch call. Checking the 600 calls shows that the zero
        // below was measured over real dispatches and not an idle loop.
        Assert.Equal(300 * 2, rig.Log.Calls.Count);
        Assert.Equal(0, allocated);
    }

    // A drag as touch polling posts it: down, a move every frame, up, repeated.
    private static void Drag(CommandQueueRig rig, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Frame 0 of each hundred presses, 1 to 98 move and 99 lifts, so 300 frames make three
            // complete drags.
            var state = (i % 100) switch { 0 => CState.BeganTouch, 99 => CState.EndedTouch, _ => CState.MovedTouch };
            rig.Command.AddTouchCommand(state, new Vec3(i * 0.01f, 1, 10));
            rig.Host.Step();
        }
    }

    /// <summary>
    /// Implements ICommandData but is none of the queue's own records and carries just a state. It
    /// is dropped where a state needs fields and accepted where it needs none.
    /// </summary>
    private sealed record ForeignCommand(CState State) : ICommandData;

    /// <summary>
    /// Adds nothing to PropCrashCommand; it exists to show that dispatch accepts a subclass and
    /// does not demand the exact type.
    /// </summary>
    private sealed class MarkedCrash(CellCoord coord) : PropCrashCommand(coord);
}
