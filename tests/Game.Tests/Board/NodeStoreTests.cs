/*
 * Tests the pooled tile store, which keeps a record for each cell (state, grade and the instance
 * id of its view) beside the view itself. Each test builds its own TileRig, takes the store from
 * it, rents, swaps, shuffles or returns views, then compares GetNodeData with GetNode, because the
 * two must keep naming the same view. Preloading and animations advance only when rig.Host is
 * stepped, so the step lengths are part of what is tested.
 */
using Engine.Mathematics;
using Engine.SceneGraph;
using Game.App;
using Game.App.Events;
using Game.Board;
using Game.Progress;
using Game.Tests.View;
using Game.View;

namespace Game.Tests.Board;

public sealed class NodeStoreTests
{
    /// <summary>
    /// A cell is 1.8 units wide and its centre lies 0.9 in, so cell (2, 3) is centred on (4.5,
    /// 6.3).
    /// </summary>
    private static Vec2 Centre(int x, int y) => new(x * 1.8f + 0.9f, y * 1.8f + 0.9f);

    private static List<Node> ViewsUnder(NodeController store)
    {
        var views = new List<Node>();
        // Hidden views are collected too, which is why the preload test can count 35 inactive
        // ones. The store must already have its parent object.
        store.Parent!.GetComponentsInChildren(views);
        return views;
    }

    [Fact]
    public void PreloadFillsThePoolWithHiddenViewsAtMostFivePerFrame()
    {
        using var rig = new TileRig();
        var store = (NodeController)rig.Core.Get<INode>();

        var preload = store.PreLoad(35, 5, 5, 7);
        // Sampled before any frame has run, so the leading 5 in the expected list shows that the
        // first batch is made inside the PreLoad call; six more frames bring it to 35.
        var counts = new List<int> { store.Count };
        while (!preload.IsCompleted)
        {
            rig.Host.Step();
            counts.Add(store.Count);
        }

        Assert.Equal([5, 10, 15, 20, 25, 30, 35], counts);
        var views = ViewsUnder(store);
        Assert.Equal(35, views.Count);
        Assert.All(views, v => Assert.False(v.GameObject.ActiveSelf));
        Assert.Equal(NodeController.ParentName, store.Parent!.Name);
    }

    [Fact]
    public void RentingPutsAShownViewOnTheCellAndReturningEmptiesTheCell()
    {
        using var rig = new TileRig();
        var store = rig.Store();

        store.RentNode(new NodeDb(6, ENodeState.EPPBall), 2, 3, Centre(2, 3));
        var view = store.GetNode(2, 3)!;
        // The record carries the view's instance id, so equality here also proves that cell and
        // view belong together.
        Assert.Equal(new NodeData(ENodeState.EPPBall, 6, view.GameObject.InstanceId), store.GetNodeData(2, 3));
        Assert.Equal((6, 2, 3, ENodeState.EPPBall), (view.P, view.X, view.Y, view.NodeState));
        Assert.Equal(new Vec3(Centre(2, 3).X, Centre(2, 3).Y, 10), view.Transform.Position);
        Assert.True(view.GameObject.ActiveSelf);
        Assert.False(store.IsEmpty(new CellCoord(2, 3)));

        store.ReturnNode(2, 3, view);

        Assert.Equal(default, store.GetNodeData(2, 3));
        Assert.Null(store.GetNode(2, 3));
        Assert.True(store.IsEmpty(new CellCoord(2, 3)));
        Assert.False(view.GameObject.ActiveSelf);
        // A returned view is hidden and moved back to the origin, so nothing of its old cell is
        // left on its transform.
        Assert.Equal(Vec3.Zero, view.Transform.Position);
        Assert.Equal(35, store.Count);
    }

    [Fact]
    public void SwappingAFullAndAnEmptyCellMovesTheRecordButNotTheView()
    {
        using var rig = new TileRig();
        var store = rig.Store();
        var view = store.SimpleRentNode(4, 1, 5, Centre(1, 5));

        // Only the store's entries change places. The view stays drawn at (1, 5) until someone
        // moves it, so a caller that swaps must also animate or place the view.
        store.SwapNode(1, 5, 1, 2);

        Assert.Equal(new NodeData(ENodeState.ENormal, 4, view.GameObject.InstanceId), store.GetNodeData(1, 2));
        Assert.Same(view, store.GetNode(1, 2));
        Assert.Equal(default, store.GetNodeData(1, 5));
        Assert.Null(store.GetNode(1, 5));
        Assert.Equal(Centre(1, 5), view.Transform.Position.XY);
    }

    [Fact]
    public void AddingToAnEmptyCellGivesAGradeWithNoView()
    {
        using var rig = new TileRig();
        var store = rig.Store();

        // Adding 1 to an empty cell stores grade 1 but rents nothing, so a grade above zero does
        // not guarantee that GetNode returns a view.
        store.AddValue(0, 0, 1);

        Assert.Equal(1, store.GetValue(0, 0));
        Assert.Null(store.GetNode(0, 0));
    }

    [Fact]
    public void TheCornerEventMarksTheCellInTheRecordAndOnItsView()
    {
        using var rig = new TileRig();
        var store = rig.Store();
        store.RentNode(new NodeDb(7, ENodeState.ENormal), 4, 6, Centre(4, 6));

        // The store is reached through the event bus and not by a direct call, so this also covers
        // its subscription.
        rig.Core.Events.Raise(GameEvents.U2GNodePPCorner, new U2GNodePPCorner { LastNodeCoord = new CellCoord(4, 6) });

        Assert.Equal(ENodeState.EPPCorner, store.GetNodeData(4, 6).NodeState);
        Assert.Equal(ENodeState.EPPCorner, store.GetNode(4, 6)!.NodeState);
        Assert.True(store.GetNode(4, 6)!.PPCorner.ActiveSelf);
    }

    /// <summary>
    /// In turn: no payload, a payload of the wrong type, a column one past the last on a board five
    /// wide, and the error coordinate.
    /// </summary>
    public static TheoryData<object?> IgnoredCornerPayloads => new()
    {
        null,
        "not a payload",
        new U2GNodePPCorner { LastNodeCoord = new CellCoord(5, 0) },
        new U2GNodePPCorner { LastNodeCoord = ConstGame.ErrorCrood },
    };

    [Theory]
    [MemberData(nameof(IgnoredCornerPayloads))]
    public void ACornerEventWithoutABoardCellChangesNothing(object? payload)
    {
        using var rig = new TileRig();
        var store = rig.Store();
        // The tile sits in the last column, right beside the (5, 0) payload, where an off-by-one
        // in the range check would show.
        store.RentNode(new NodeDb(7, ENodeState.ENormal), 4, 0, Centre(4, 0));

        rig.Core.Events.Raise(GameEvents.U2GNodePPCorner, payload);

        // All 35 cells are checked, since a bad coordinate could also mark a cell other than the
        // rented one.
        for (int y = 0; y < 7; y++)
        {
            for (int x = 0; x < 5; x++)
                Assert.Equal(ENodeState.ENormal, store.GetNodeData(x, y).NodeState);
        }

        Assert.False(store.GetNode(4, 0)!.PPCorner.ActiveSelf);
    }

    [Fact]
    public void RentingOneViewMoreThanThePoolHoldsCreatesANewView()
    {
        using var rig = new TileRig();
        var store = rig.Store();
        // Fills the board row by row, so i = 7 lands on (2, 1), and leaves the pool with nothing
        // to hand out.
        for (int i = 0; i < 35; i++) store.SimpleRentNode(2, i % 5, i / 5, Centre(i % 5, i / 5));
        Assert.Equal(0, store.Count);

        // Cell (0, 0) is already taken. The earlier view there is not returned, so both the views
        // and the rented count reach 36.
        var extra = store.SimpleRentNode(3, 0, 0, Centre(0, 0));

        Assert.True(extra.GameObject.ActiveSelf);
        Assert.Equal(36, ViewsUnder(store).Count);
        Assert.Equal(36, store.RentedCount);
    }

    [Fact]
    public void ShufflingRebuildsGradesAndViewsFromTheViewsCellsWhileStatesStayWithTheCells()
    {
        using var rig = new TileRig();
        var store = rig.Store();
        store.RentNode(new NodeDb(2, ENodeState.EPPCorner), 0, 0, Centre(0, 0));
        store.RentNode(new NodeDb(5, ENodeState.ENormal), 1, 0, Centre(1, 0));
        var two = store.GetNode(0, 0)!;
        var five = store.GetNode(1, 0)!;
        (two.X, five.X) = (1, 0);

        // The store reads each view's own cell, which is why changing X on the two views is
        // enough. Grade and id follow the view while the state stays: (0, 0) keeps its corner and
        // now holds grade 5.
        store.ShuffleNode();

        Assert.Equal(new NodeData(ENodeState.EPPCorner, 5, five.GameObject.InstanceId), store.GetNodeData(0, 0));
        Assert.Equal(new NodeData(ENodeState.ENormal, 2, two.GameObject.InstanceId), store.GetNodeData(1, 0));
    }

    [Fact]
    public void ResettingACellGivesItTheNewGradeAndStateAndTurnsItsViewToThem()
    {
        using var rig = new TileRig();
        var store = rig.Store();
        store.RentNode(new NodeDb(3, ENodeState.EPPBall), 2, 2, Centre(2, 2));
        var view = store.GetNode(2, 2)!;

        store.ResetNode(new NodeDb(5, ENodeState.ENormal), 2, 2);

        Assert.Equal(new NodeData(ENodeState.ENormal, 5, view.GameObject.InstanceId), store.GetNodeData(2, 2));
        // The old reward ball goes at once; it would otherwise still link with anything.
        Assert.Equal(ENodeState.ENormal, view.NodeState);
        Assert.False(view.PPBall.ActiveSelf);
        Assert.Equal(NState.Double, view.State);
        // The record changes at once, but the number on the view is only checked after 340 ms,
        // when the turn is over.
        rig.Host.StepMs(340);
        Assert.Equal(5, view.P);
        Assert.Same(view, store.GetNode(2, 2));
    }

    [Fact]
    public void AViewReturnedInTheMiddleOfItsAnimationsComesBackFromThePoolAtRest()
    {
        using var rig = new TileRig();
        var store = rig.Store(1, 1);
        var view = store.SimpleRentNode(2, 0, 0, Centre(0, 0));
        view.DoSelectTween(240);
        view.DoHitTween(new Vec3(0.1f, 0.1f, 0.1f), 500);
        // 60 ms falls inside both the 240 ms and the 500 ms animation, so the view goes back while
        // both are running.
        rig.Host.StepMs(60);

        store.ReturnNode(0, 0, view);
        var again = store.SimpleRentNode(4, 0, 0, Centre(0, 0));
        again.DoFallRentTween(new Vec3(0.2f, 0.2f, 0.2f), 120);
        // Long enough for the 120 ms growth to end and for any surviving pulse to show up as a
        // wrong scale or state.
        rig.Host.StepMs(1000);

        Assert.Same(view, again);
        Assert.Equal(Vec3.One, again.Transform.LocalScale);
        Assert.Equal((NState)0, again.State);
    }

    [Fact]
    public void DisposingDestroysEveryViewAndStopsListening()
    {
        using var rig = new TileRig();
        var store = rig.Store();
        var onBoard = store.SimpleRentNode(2, 0, 0, Centre(0, 0));
        var parent = store.Parent!;

        store.Dispose();

        Assert.True(parent.IsDestroyed);
        // Rented views are destroyed as well as pooled ones, so no view may be used after the
        // store is disposed.
        Assert.True(onBoard.IsDestroyed);
        Assert.Equal(0, rig.Core.Events.Count(GameEvents.U2GNodePPCorner));
    }
}
