/*
 * Tests the stage operations that build the board, animate its tiles and answer lookups, on top of
 * the real tile store. Each test builds a TileRig, passes a saved board to rig.Stage, runs one
 * operation and steps rig.Host through its duration. The asserts separate what changes at once in
 * the store from what changes only when the animation ends, since game code may read the board in
 * between. Where commands or lines matter, a recording fake is bound before the stage is built.
 */
using Engine.Core;
using Engine.Mathematics;
using Game.App;
using Game.Board;
using Game.Progress;
using Game.Tests.View;
using Game.View;

namespace Game.Tests.Board;

public sealed class StageOpsTests
{
    private static readonly Vec3 One = Vec3.One;
    /// <summary>
    /// Taken from the row count in use rather than fixed at 35, so a saved board covers the whole
    /// grid.
    /// </summary>
    private static int Cells => AdapScreenHelper.Row * ConstGame.Column;

    /// <summary>
    /// Views lie on the plane z = 10, so whole positions can be compared.
    /// </summary>
    private static Vec3 Centre(int x, int y) => new(x * 1.8f + 0.9f, y * 1.8f + 0.9f, 10);

    /// <summary>A saved board of grade p everywhere, with some cells (by flat index) set apart.</summary>
    private static NodeDb[] Saved(int p, params (int Index, int P, ENodeState State)[] cells)
    {
        var data = TileRig.Board(Cells, _ => new NodeDb(p, ENodeState.ENormal));
        // The flat index is y * 5 + x, so 16 means cell (1, 3). Grade and state are both replaced,
        // and for a repeated index the last entry wins.
        foreach (var (i, q, s) in cells) data[i] = new NodeDb(q, s);
        return data;
    }

    /// <summary>
    /// This is the same store the stage writes to, so its records can be read directly beside the
    /// stage's answers.
    /// </summary>
    private static INode Store(TileRig rig) => rig.Core.Get<INode>();

    [Fact]
    public void InitBuildsTheSavedBoardLeavingEntriesOfGradeZeroOrLessEmptyAndFitsTheCamera()
    {
        using var rig = new TileRig();
        // Grades run from 1 to 6 and repeat every six cells. As rows are five wide, neighbouring
        // rows differ, and a tile built on the wrong cell is noticed.
        var data = TileRig.Board(Cells, i => new NodeDb(i % 6 + 1, ENodeState.ENormal));
        data[0] = new NodeDb(5, ENodeState.EPPBall);
        data[3] = new NodeDb(0, ENodeState.ENormal);
        data[7] = new NodeDb(-1, ENodeState.EPPCorner);

        var stage = rig.Stage(data);

        for (int i = 0; i < Cells; i++)
        {
            var (x, y) = (i % 5, i / 5);
            var view = stage.GetNode(x, y);
            if (data[i].P <= 0)
            {
                // Both the 0 and the -1 entry read back as 0, so a negative grade is never stored,
                // and the corner state saved with -1 brings no view either.
                Assert.Equal(0, stage.GetValue(new CellCoord(x, y)));
                Assert.Null(view);
                continue;
            }
            Assert.Equal(data[i].P, stage.GetValue(new CellCoord(x, y)));
            Assert.Equal((data[i].P, x, y), (view!.P, view.X, view.Y));
            Assert.Equal(Centre(x, y), view.Transform.Position);
        }
        Assert.Equal(ENodeState.EPPBall, stage.GetNode(0, 0)!.NodeState);
        Assert.Equal(Cells - 2, ((NodeController)Store(rig)).RentedCount);
        // Exactly one fit is expected, with the same box that GetView returns.
        Assert.Equal([stage.GetView()], rig.Camera.Fitted);
        Assert.NotNull(rig.Host.Scenes.ActiveScene.Find("[Grid]"));
    }

    [Theory]
    [InlineData(7, 4.5f, 6.3f, 10f, 13.6f)]
    [InlineData(5, 4.5f, 4.5f, 10f, 10f)]
    [InlineData(8, 4.5f, 7.2f, 10f, 15.4f)]
    public void TheViewBoxIsTheBoardWithHalfAUnitAroundIt(int rows, float cx, float cy, float w, float h)
    {
        using var rig = new TileRig();
        var stage = rig.Stage(Saved(1));

        // LoadData resizes the board without any tiles, and the box depends on the size alone. For
        // 7 rows the height is 7 * 1.8 + 1 = 13.6 with its centre at 6.3; five columns give 5 *
        // 1.8 + 1 = 10.
        stage.LoadData(rows, 5, []);
        var view = stage.GetView();

        Assert.Equal(cx, view.Center.X, 4);
        Assert.Equal(cy, view.Center.Y, 4);
        Assert.Equal(0f, view.Center.Z);
        Assert.Equal(w, view.Size.X, 4);
        Assert.Equal(h, view.Size.Y, 4);
        Assert.Equal(0f, view.Size.Z);
    }

    [Fact]
    public void ResetKeepsEveryViewAndOnlyChangesGradesAndStates()
    {
        using var rig = new TileRig();
        // Cell 4 starts empty and cell 9 starts with a reward ball, so the reset has to fill the
        // one and clear the other.
        var stage = rig.Stage(Saved(2, (4, 0, ENodeState.ENormal), (9, 5, ENodeState.EPPBall)));
        // Remembers the views by flat index. Cell 4 has none and is left out, so the identity
        // check below covers only cells that were filled.
        var before = new Dictionary<int, Node>();
        for (int i = 0; i < Cells; i++)
            if (stage.GetNode(i % 5, i / 5) is { } v) before[i] = v;

        // The stage reads the level's data again on Reset, so it must be replaced before the call.
        rig.Level.Data = Saved(3, (1, 6, ENodeState.EPPCorner), (2, 0, ENodeState.ENormal), (9, 3, ENodeState.ENormal));
        stage.Reset();
        rig.Host.StepMs(340);

        foreach (var (i, view) in before) Assert.Same(view, stage.GetNode(i % 5, i / 5));
        Assert.Equal(2, stage.GetValue(new CellCoord(2, 0))); // a new entry of grade 0 leaves the cell as it was
        Assert.Equal(2, stage.GetNode(2, 0)!.P);
        Assert.Equal(new NodeData(ENodeState.EPPCorner, 6, before[1].GameObject.InstanceId), Store(rig).GetNodeData(1, 0));
        Assert.Equal(6, before[1].P);
        Assert.True(before[1].PPCorner.ActiveSelf);
        Assert.False(before[9].PPBall.ActiveSelf);
        Assert.Equal(3, before[9].P);
        // A cell that had no view gets one rather than a grade nobody sees.
        Assert.Equal(3, stage.GetNode(4, 0)!.P);
        // One view was added for cell 4 and none was returned, so every cell is now rented.
        Assert.Equal(Cells, ((NodeController)Store(rig)).RentedCount);
    }

    /// <summary>
    /// The step up is 1 for chains of 2 and 3, 2 for 4 to 7, and 3 from 8 on, where it stays. Grade
    /// 5 with a chain of 4 gives 7, with 15 it gives 8. The rows sit on both sides of each
    /// threshold.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 6)]
    [InlineData(5, 4, 7)]
    [InlineData(5, 7, 7)]
    [InlineData(5, 8, 8)]
    [InlineData(5, 15, 8)]
    [InlineData(1, 2, 2)]
    public void ThePreviewGradeIsOneTwoOrThreeGradesUpByChainLength(int grade, int count, int expected)
    {
        using var rig = new TileRig();
        // Index 6 is cell (1, 1), the cell the preview is asked for.
        var stage = rig.Stage(Saved(2, (6, grade, ENodeState.ENormal)));

        Assert.Equal(expected, stage.PreviewGrade(new CellCoord(1, 1), count));
    }

    [Theory]
    [InlineData(ENodeState.EPPBall, ENodeState.ENormal)]
    [InlineData(ENodeState.EPPCorner, ENodeState.EPPCorner)]
    [InlineData(ENodeState.ENormal, ENodeState.ENormal)]
    public void AMergedTileTakesItsGradeAfterTheDelaySpendingAnyRewardBall(ENodeState before, ENodeState after)
    {
        using var rig = new TileRig();
        var stage = rig.Stage(Saved(2, (0, 3, before)));
        var c = new CellCoord(0, 0);
        var view = stage.GetNode(c)!;

        // The first 120 ms is a wait before the grade is written. At 100 ms the cell still reads
        // 3, at 200 ms it reads 6 while the second 120 ms is still running.
        var merge = stage.MergeNode(6, c, One, 120, 120);
        rig.Host.StepMs(100);
        Assert.Equal(3, stage.GetValue(c));

        rig.Host.StepMs(100);
        Assert.Equal(new NodeData(after, 6, view.GameObject.InstanceId), Store(rig).GetNodeData(0, 0));
        Assert.Equal((6, after), (view.P, view.NodeState));
        // A corner survives the merge, whereas a ball is used up by it.
        Assert.Equal(after == ENodeState.EPPCorner, view.PPCorner.ActiveSelf);
        Assert.False(view.PPBall.ActiveSelf);
        Assert.False(merge.IsCompleted);

        // Each wait ends on the first frame past its time, so the two together may take a frame more.
        rig.Host.StepMs(60);
        Assert.True(merge.IsCompleted);
    }

    [Fact]
    public void AReturningTileEmptiesItsCellAtOnceAndLeavesTheBoardWhenItLands()
    {
        using var rig = new TileRig();
        var stage = rig.Stage(Saved(2, (0, 2, ENodeState.EPPCorner)));
        var c = new CellCoord(0, 0);
        var view = stage.GetNode(c)!;

        // Only the grade is cleared straight away, so the cell already counts as worth nothing.
        // The state and the view stay in the store until the slide ends, and returning the view
        // then clears the rest.
        stage.MergeReturnNode(c, Centre(2, 2), One, 120);
        Assert.Equal(0, stage.GetValue(c));
        Assert.Equal(ENodeState.EPPCorner, Store(rig).GetNodeData(0, 0).NodeState);

        rig.Host.StepMs(100);
        Assert.True(view.GameObject.ActiveSelf);
        // The tile starts at x = 0.9 and heads for 4.5, so a larger x proves that it is under way.
        Assert.True(view.Transform.Position.X > 0.9f);

        rig.Host.StepMs(20);
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Null(stage.GetNode(c));
        Assert.Equal(default, Store(rig).GetNodeData(0, 0));
    }

    [Fact]
    public void ATileThatReachesTheMaximumShowsItShakesAndLeavesTheBoard()
    {
        using var rig = new TileRig();
        var stage = rig.Stage(Saved(2, (12, 10, ENodeState.EPPBall)));
        var c = new CellCoord(2, 2);
        var view = stage.GetNode(c)!;

        var max = stage.MergeNodeOnMaxValue(11, Centre(2, 2), c, 200, 1000, 7);
        // No frame has run yet, so grade 11 and the loss of the ball are written before the first
        // wait. The label shows 2 to the power of 11.
        Assert.Equal(new NodeData(ENodeState.ENormal, 11, view.GameObject.InstanceId), Store(rig).GetNodeData(2, 2));
        Assert.Equal("2048", view.Label.Text);

        rig.Host.StepMs(980);
        Assert.False(max.IsCompleted);
        rig.Finish(max);
        // The tile is still on the board until the task completes, so code that refills the cell
        // has to wait for it.
        Assert.Null(stage.GetNode(c));
        Assert.Equal(0, stage.GetValue(c));
        Assert.False(view.GameObject.ActiveSelf);
    }

    [Fact]
    public void AFallingTileMovesItsRecordAtOnceSlidesItsViewAndKeepsItsCellThroughAShuffle()
    {
        using var rig = new TileRig();
        var stage = rig.Stage(Saved(2, (16, 5, ENodeState.ENormal)));
        var store = Store(rig);
        var below = stage.GetNode(1, 2)!;
        // The cell below is emptied first, so the tile from index 16, cell (1, 3), falls into a
        // free place and not onto another tile.
        store.ReturnNode(1, 2, below);
        var falling = stage.GetNode(1, 3)!;

        stage.FallMoveNode(1, 3, 1, 2, 444);

        Assert.Equal(new NodeData(ENodeState.ENormal, 5, falling.GameObject.InstanceId), store.GetNodeData(1, 2));
        Assert.Equal(0, store.GetValue(1, 3));
        // The record has already moved; only the picture needs the 444 ms to arrive.
        rig.Host.StepMs(444);
        Assert.Equal(Centre(1, 2), falling.Transform.Position);

        // A shuffle rebuilds the store from the cell held by each view. Had the fall left the old
        // cell on the view, the tile would jump back to (1, 3) here.
        stage.ShuffleNode();
        Assert.Same(falling, stage.GetNode(1, 2));
        Assert.Equal(5, stage.GetValue(new CellCoord(1, 2)));
    }

    [Fact]
    public void ANewTileIsRentedOnItsCellWithItsStateAndGrowsIn()
    {
        using var rig = new TileRig();
        // Index 21 is cell (1, 4), left empty for the new tile.
        var stage = rig.Stage(Saved(2, (21, 0, ENodeState.ENormal)));

        stage.FallRentNode(ENodeState.EPPBall, 4, 1, 4, new Vec3(0.2f, 0.2f, 0.2f), 120);
        var view = stage.GetNode(1, 4)!;

        Assert.Equal(new NodeData(ENodeState.EPPBall, 4, view.GameObject.InstanceId), Store(rig).GetNodeData(1, 4));
        Assert.True(view.PPBall.ActiveSelf);
        Assert.Equal(Centre(1, 4), view.Transform.Position);
        Assert.Equal(NState.Fall, view.State);
        // 140 ms outlasts the 120 ms growth from scale 0.2, so the tile must have reached full
        // size.
        rig.Host.StepMs(140);
        Assert.Equal(One, view.Transform.LocalScale);
    }

    [Fact]
    public void ShuffledTilesTakeTheirNewCellsAndTheStoreFollowsThemWhileStatesStayWithTheCells()
    {
        using var rig = new TileRig();
        var stage = rig.Stage(Saved(2, (0, 6, ENodeState.EPPCorner), (1, 3, ENodeState.ENormal)));
        var six = stage.GetNode(0, 0)!;
        var three = stage.GetNode(1, 0)!;

        // The two tiles cross, each aiming at a cell that is still occupied. This works because
        // the store is rebuilt afterwards from where the views say they are.
        stage.ShuffleMoveNode(0, 0, 1, 0, 330, 120);
        stage.ShuffleMoveNode(1, 0, 0, 0, 330, 120);
        // The two durations add up to 330 + 120 = 450 ms.
        rig.Host.StepMs(450);
        stage.ShuffleNode();

        Assert.Equal(Centre(1, 0), six.Transform.Position);
        Assert.Equal(Centre(0, 0), three.Transform.Position);
        // The corner stays on (0, 0) and now lies under the tile of grade 3, while the tile of
        // grade 6 becomes a normal one.
        Assert.Equal(new NodeData(ENodeState.EPPCorner, 3, three.GameObject.InstanceId), Store(rig).GetNodeData(0, 0));
        Assert.Equal(new NodeData(ENodeState.ENormal, 6, six.GameObject.InstanceId), Store(rig).GetNodeData(1, 0));
    }

    [Fact]
    public void DoublingTurnsEveryTileAndShowsTheNextNumberHalfWay()
    {
        using var rig = new TileRig();
        var stage = rig.Stage(Saved(3, (5, 10, ENodeState.ENormal), (8, 0, ENodeState.ENormal)));

        // Grades are powers of two, so adding 1 doubles the number: the tile of grade 10 goes to
        // 11 and the others from 3 to 4. The empty cell at index 8 must stay without a view.
        stage.DoubleNode(1, new Vec3(0, 90, 0), 330);
        rig.Host.StepMs(340);

        for (int i = 0; i < Cells; i++)
        {
            var view = stage.GetNode(i % 5, i / 5);
            if (i == 8) Assert.Null(view);
            else Assert.Equal(i == 5 ? 11 : 4, view!.P);
        }
    }

    [Fact]
    public void ACrashedTileShrinksAwayAndOnlyThenLeavesTheStore()
    {
        using var rig = new TileRig();
        var stage = rig.Stage(Saved(4));
        var c = new CellCoord(3, 1);
        var view = stage.GetNode(c)!;

        var crash = stage.CrashNode(c, 200);
        // Unlike a filtered tile, a crashing one keeps its grade while it shrinks, so the cell
        // still reads 4 at 180 of 200 ms.
        rig.Host.StepMs(180);
        Assert.Equal(4, stage.GetValue(c));
        Assert.False(crash.IsCompleted);

        rig.Finish(crash);
        Assert.Null(stage.GetNode(c));
        Assert.Equal(0, stage.GetValue(c));
        Assert.False(view.GameObject.ActiveSelf);
    }

    [Fact]
    public void AFilteredTileEmptiesItsCellAtOnceAndLeavesWhenItHasShrunk()
    {
        using var rig = new TileRig();
        var stage = rig.Stage(Saved(4));
        var c = new CellCoord(2, 3);
        var view = stage.GetNode(c)!;

        // The grade goes before the animation starts and the view only after it: at 300 ms the
        // tile is still shown, at 340 ms it is back in the pool.
        stage.FilterReturnNode(c, Vec3.Zero, 330);
        Assert.Equal(0, stage.GetValue(c));
        rig.Host.StepMs(300);
        Assert.True(view.GameObject.ActiveSelf);

        rig.Host.StepMs(40);
        Assert.Null(stage.GetNode(c));
        Assert.False(view.GameObject.ActiveSelf);
    }

    [Fact]
    public void AHintPulsesUntilItIsCleared()
    {
        using var rig = new TileRig();
        var stage = rig.Stage(Saved(4));
        var c = new CellCoord(1, 1);
        var view = stage.GetNode(c)!;

        stage.HitNode(c, new Vec3(0.1f, 0.1f, 0.1f), 500);
        // 1100 ms is more than two spans of 500 ms, so a tile still enlarged by then shows that
        // the pulse repeats and does not stop by itself.
        rig.Host.StepMs(1100);
        Assert.Equal(NState.Hit, view.State);
        Assert.True(view.Transform.LocalScale.X > 1.01f);

        // Clearing must also bring the scale back to one, or the tile would stay at whatever size
        // the pulse had reached.
        stage.UnHitNode(c);
        rig.Host.StepMs(200);
        Assert.Equal((NState)0, view.State);
        Assert.Equal(One, view.Transform.LocalScale);
    }

    [Fact]
    public void LookupsReadTheViewsAndAnEmptyCellIsGreyAndWorthNothing()
    {
        using var rig = new TileRig();
        var stage = rig.Stage(Saved(2, (0, 10, ENodeState.ENormal), (1, 0, ENodeState.ENormal)));

        Assert.Equal(Rgba.Grey, stage.GetColor(new CellCoord(1, 0)));
        Assert.Equal(Utils.ConvertNodeColor(10), stage.GetColor(new CellCoord(0, 0)));
        // The score is 2 to the power of the grade, so grade 10 gives 1024, while an empty cell
        // gives 0 and not 1.
        Assert.Equal(1024.0, stage.GetScore(new CellCoord(0, 0)));
        Assert.Equal(0.0, stage.GetScore(new CellCoord(1, 0)));
        // A world point is looked up here, not a cell; (0.9, 0.9) is the centre of cell (0, 0).
        Assert.Same(stage.GetNode(0, 0), stage.GetNode(new Vec2(0.9f, 0.9f)));
        Assert.Null(stage.GetNode(new Vec2(1.75f, 1.75f))); // between cells
        Assert.Null(stage.GetNode(new CellCoord(5, 0)));
        Assert.True(stage.IsEmpty(new CellCoord(1, 0)));
        Assert.False(stage.IsEmpty(new CellCoord(0, 0)));
        // Cells off the board count as empty, so a true result alone does not mean that a tile can
        // be placed there.
        Assert.True(stage.IsEmpty(new CellCoord(-1, 0)));
    }

    [Fact]
    public void ThePropEntriesPostTheirCommandsRaiseTheMultiplierOrLogTheSwitchedOffFilter()
    {
        using var rig = new TileRig();
        var commands = new PostedCommands();
        // Bound before the stage is built, so that the stage posts to the recorder and no command
        // is run.
        rig.Core.BindInstance<ICommand>(commands);
        var stage = rig.Stage(Saved(2));

        stage.UseShuffleProp();
        stage.UseDoubleProp();
        stage.UseCrashProp(new CellCoord(2, 3));
        stage.UseMultipleProp();
        stage.UseFilterProp();

        // Only three of the five props post a command. The multiplier goes to the level instead,
        // and the filter does nothing but log an error.
        Assert.Equal(["shuffle", "double", "crash 2,3"], commands.Posted);
        Assert.Equal([true], rig.Level.MultipleRaises);
        Assert.True(rig.LogLines.Contains("道具代码已经注释", LogLevel.Error));
    }

    [Fact]
    public void LinksAreDrawnBetweenCellCentresInTheOrderGiven()
    {
        using var rig = new TileRig();
        var lines = new RecordedLines();
        rig.Core.BindInstance<ILine>(lines);
        var stage = rig.Stage(Saved(2));
        var red = Rgba.FromHex("#e58a8a");

        stage.Connected(new CellCoord(0, 0), new CellCoord(1, 1), red);
        stage.Unconnected(new CellCoord(0, 0), new CellCoord(1, 1));
        stage.UnconnectedAll();

        // The texts hold both end points, so swapped ends fail as well as a wrong order of calls.
        // The colour must survive the way from hex and back.
        Assert.Equal(
            [$"rent {Centre(0, 0)} {Centre(1, 1)} #e58a8a", $"return {Centre(0, 0)} {Centre(1, 1)}", "return all"],
            lines.Calls);
    }
}
