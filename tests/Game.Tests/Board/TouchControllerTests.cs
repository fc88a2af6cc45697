/*
 * Tests how pointer input becomes touch calls on the board. Each test builds a TouchRig, moves its
 * fake pointer, steps the host one or more frames and reads the calls that reached the touch
 * handler. Sampling runs between the GameStart and GameEnd events and pauses while the controller
 * is locked. TakeTouches hands over the calls and forgets them, so each assert sees only what
 * happened since the one before.
 */
using Engine.Mathematics;
using Game.App;

namespace Game.Tests.Board;

public class TouchControllerTests
{
    /// <summary>
    /// An end has no point of its own, so x and y carry the lowest 32-bit integer as a float, with
    /// z at 0.
    /// </summary>
    private static readonly Vec3 _end = new(-2147483648.0f, -2147483648.0f, 0f);

    [Fact]
    public void ADragReachesTheTouchHandlerAsBeganMovedAndEndedAtWorldPointsInTheFrameItIsSampled()
    {
        using var rig = new TouchRig().Running();
        var a = new Vec2(300, 1500);
        var b = new Vec2(420, 1380);

        rig.Pointer.Down(a);
        rig.Queue.Host.Step();
        // The frame of the press gives a begin and a move at the same point, so a handler may do
        // its work in the move alone.
        Assert.Equal([new Call("OnTouchBegin", rig.World(a)), new Call("OnTouchMove", rig.World(a))], rig.TakeTouches());

        rig.Pointer.Move(b);
        rig.Queue.Host.Step();
        // A held pointer reports a move in every frame, even when it has not moved, as the next
        // step shows.
        Assert.Equal([new Call("OnTouchMove", rig.World(b))], rig.TakeTouches());

        rig.Queue.Host.Step(); // held still
        Assert.Equal([new Call("OnTouchMove", rig.World(b))], rig.TakeTouches());

        rig.Pointer.Up();
        rig.Queue.Host.Step();
        Assert.Equal([new Call("OnTouchEnd")], rig.TakeTouches());
        rig.Queue.Host.Step();
        Assert.Empty(rig.TakeTouches());
    }

    [Fact]
    public void TheTouchPointsAreTheCamerasWorldPointsOnTheTilesPlane()
    {
        using var rig = new TouchRig().Running();
        rig.Pointer.Down(new Vec2(540, 960)); // the screen's centre is under the camera
        rig.Queue.Host.Step();
        var begin = rig.TakeTouches()[0].Position;
        // The camera looks at (4.5, 6.3), the middle of a board of 5 by 7 cells of 1.8 units, and
        // the point is placed on the tiles' plane at z = 10.
        Assert.Equal(4.5f, begin.X, 4);
        Assert.Equal(6.3f, begin.Y, 4);
        Assert.Equal(10f, begin.Z);
    }

    [Fact]
    public void ATapWithinOneFrameIsABeganAndMoveThenAnEndInTheNextFrame()
    {
        using var rig = new TouchRig().Running();
        var p = new Vec2(500, 900);
        // Press and release fall into the same frame. The end is held back until the next one, so
        // that a quick tap still gives a full begin, move and end.
        rig.Pointer.Tap(p);
        rig.Queue.Host.Step();
        Assert.Equal([new Call("OnTouchBegin", rig.World(p)), new Call("OnTouchMove", rig.World(p))], rig.TakeTouches());
        rig.Queue.Host.Step();
        Assert.Equal([new Call("OnTouchEnd")], rig.TakeTouches());
    }

    [Fact]
    public void TheEndCommandCarriesTheErrorPosition()
    {
        using var rig = new TouchRig();
        var posted = new List<(CState, Vec3)>();
        // A second controller runs beside the rig's own and posts to the recorder, where the raw
        // position can be read. It is created before GameStart because that event starts its
        // sampling, and it is disposed by hand below.
        var touch = new Game.Board.TouchController(rig.Camera, new PostRecorder(posted));
        rig.Queue.GameStart();
        rig.Pointer.Tap(new Vec2(10, 10));
        // Two frames are needed, since the end of a tap comes one frame after its begin.
        rig.Queue.Host.Step(2);
        Assert.Equal((CState.EndedTouch, _end), posted[^1]);
        touch.Dispose();
    }

    [Fact]
    public void NothingIsSampledBeforeGameStartWhileLockedOrAfterGameEnd()
    {
        using var rig = new TouchRig();
        var p = new Vec2(500, 900);
        rig.Pointer.Down(p);
        rig.Queue.Host.Step(3);
        Assert.Empty(rig.TakeTouches());

        rig.Queue.GameStart();
        // A lock stops sampling although the game is running, and the finger that has been down
        // since before the start stays unreported.
        rig.Touch.Lock();
        rig.Queue.Host.Step(3);
        Assert.Empty(rig.TakeTouches());

        // Unlocked with the finger still down: the touch goes on as a move, it does not begin again.
        rig.Touch.Unlock();
        rig.Queue.Host.Step();
        Assert.Equal([new Call("OnTouchMove", rig.World(p))], rig.TakeTouches());

        rig.Queue.GameEnd();
        rig.Pointer.Up();
        rig.Queue.Host.Step(3);
        Assert.Empty(rig.TakeTouches());
        Assert.False(rig.Touch.IsRunning);

        // After an end the controller can be started again, and a new press begins as usual.
        rig.Queue.GameStart();
        rig.Pointer.Down(p);
        rig.Queue.Host.Step();
        Assert.Equal(["OnTouchBegin", "OnTouchMove"], rig.TakeTouches().Select(c => c.Name));
    }

    [Fact]
    public void AnEndMissedWhileLockedLeavesNoTrace()
    {
        using var rig = new TouchRig().Running();
        rig.Pointer.Down(new Vec2(500, 900));
        rig.Queue.Host.Step();
        rig.TakeTouches();
        rig.Touch.Lock();
        // The finger lifts while nothing is sampled. No end is delivered later, so code that locks
        // during a drag cannot wait for one to clean up.
        rig.Pointer.Up();
        rig.Queue.Host.Step(2);
        rig.Touch.Unlock();
        rig.Queue.Host.Step(2);
        Assert.Empty(rig.TakeTouches());
    }

    [Fact]
    public void DraggingAllocatesNothing()
    {
        using var rig = new TouchRig().Running();
        rig.Pointer.Down(new Vec2(300, 1500));
        // Warm-up frames let first-use allocations happen before the measurement starts.
        rig.Queue.Host.Step(5);
        // Drops the calls of the warm-up, so that the count below is exactly one move per measured
        // frame.
        rig.Queue.Log.Calls.Clear();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            // The point changes in each frame, staying within x 300 to 349 and y 1431 to 1500, so
            // real movement is measured.
            rig.Pointer.Move(new Vec2(300 + i % 50, 1500 - i % 70));
            rig.Queue.Host.Step();
        }
        // Read before the asserts, which may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(300, rig.Queue.Log.Calls.Count(c => c.Name == "OnTouchMove"));
    }

    [Fact]
    public void DisposingRemovesTheStartAndEndHandlersAndStopsSampling()
    {
        using var rig = new TouchRig().Running();
        rig.Touch.Dispose();
        Assert.Equal(1, rig.Queue.Core.Events.Count("GameStart", "default")); // the queue's own
        // Raising the start again proves that the removed handler cannot bring sampling back.
        rig.Queue.GameStart();
        rig.Pointer.Down(new Vec2(500, 900));
        rig.Queue.Host.Step(2);
        Assert.Empty(rig.TakeTouches());
    }

    /// <summary>An <see cref="Game.Board.ICommand"/> that keeps the touch posts.</summary>
    private sealed class PostRecorder(List<(CState, Vec3)> posted) : Game.Board.ICommand
    {
        /// <summary>
        /// Posts are kept in order of arrival, so the last entry is the newest touch. The other
        /// commands are ignored.
        /// </summary>
        public void AddTouchCommand(CState state, Vec3 pos) => posted.Add((state, pos));
        public void AddConnectCommand(CState state, CellCoord crood) { }
        public void AddMergeCommand(CellCoord[] croods) { }
        public void AddFallCommand(CellCoord[] croods) { }
        public void AddShuffleCommand() { }
        public void AddFilterCommand(int filter) { }
        public void AddDoubleCommand() { }
        public void AddPostCommand(int len, int p, double score, CellCoord crood, bool isShowLevelPP) { }
        public void AddHitCommand() { }
        public void AddCrashNodeCommand(CellCoord crood) { }
        public void Add<TRecord>(in TRecord data) where TRecord : Game.Board.Commands.ICommandData { }
    }
}
