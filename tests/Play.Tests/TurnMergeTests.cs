/*
 * Follows a turn from the release of a chain to the refilled board: the merge into the last tile,
 * the fall of the columns above emptied cells, the new tiles at the top, the score, the lock on
 * touches and the saved board. Tests drag and release through TurnRig, then either wait until the
 * turn has settled or step to an exact frame to look at a stage in between. A grade g stands for
 * the value 2 to the power g, and 0 marks an empty cell. Row 0 is the bottom row.
 */
using Game.App;
using Game.Board;
using Game.Board.Turn;

namespace Play.Tests;

public class TurnMergeTests
{
    /// <summary>
    /// The tests depend on some of its cells: 2s at (0, 0) to (2, 0) and at (0, 6) and (1, 6), a 4
    /// at (1, 1), and 8s at (2, 3) to (2, 5).
    /// </summary>
    private static readonly string[] Board = SavedGame.QuietBoard;

    [Theory]
    [InlineData(4, 2)]        // 2 + 2
    [InlineData(6, 2)]        // 2 + 2 + 2: the rest of the value is lost
    [InlineData(16, 4)]       // 4 + 4 + 8
    [InlineData(40, 5)]       // five 8s make 32
    [InlineData(2048, 11)]
    [InlineData(3072, 11)]    // capped at 2048
    public void TheMergedGradeIsTheLargestPowerOfTwoNotAboveTheChainsSumCappedAt2048(double score, int grade) =>
        Assert.Equal(grade, StageMerge.MergedGrade(score));

    [Fact]
    public void ClosingAndReopeningTheGameAfterATurnContinuesTheSameBoard()
    {
        using var rig = TurnRig.Start(Board);
        rig.Drag("0,0 1,0");
        rig.Release();
        rig.StepUntilSettled();
        var before = Snapshot(rig);
        var score = rig.Level.Score;
        // Rules out a match of 0 with 0 after the restart.
        Assert.True(score > 0);

        rig.Game.Restart();
        rig.Game.StartPlay();
        // The rig keeps the core it was built with, so after Restart the services must come from
        // FrameworkCore.Current and not from the rig's properties.
        var stage = Engine.Services.FrameworkCore.Current!.Get<IStage>();
        var after = new int[TurnRig.Columns * TurnRig.Rows];
        // GetCrood has to walk the cells in the order Snapshot uses; the -1 is no grade and makes
        // the comparison fail if the stage has no matrix.
        for (var i = 0; i < after.Length; i++) after[i] = stage is IStageMatrix m ? m.GetValue(m.GetCrood(i)) : -1;
        Assert.Equal(before, after);
        Assert.Equal(score, Engine.Services.FrameworkCore.Current!.Get<Game.Progress.ILevel>().Score);
    }

    /// <summary>
    /// Flattens the grades row by row from the bottom, so cell (2, 1) lands at index 2 + 1 * 5 = 7.
    /// </summary>
    private static int[] Snapshot(TurnRig rig)
    {
        var cells = new int[TurnRig.Columns * TurnRig.Rows];
        for (var y = 0; y < TurnRig.Rows; y++)
            for (var x = 0; x < TurnRig.Columns; x++) cells[x + y * TurnRig.Columns] = rig.Grade(x, y);
        return cells;
    }

    [Fact]
    public void TwoTwosMergeIntoAFourOnTheLastTileAndTheFirstTilesColumnFallsAndRefills()
    {
        using var rig = TurnRig.Start(Board);
        rig.Drag("0,0 1,0");
        rig.Release();
        rig.StepUntilSettled();

        Assert.Equal(2, rig.Grade(1, 0));
        // Each cell of column 0 now holds what stood one row higher; the top cell has no such
        // source and gets a new tile, checked only by range.
        for (var y = 0; y < TurnRig.Rows - 1; y++) Assert.Equal(rig.Initial[0, y + 1], rig.Grade(0, y));
        Assert.InRange(rig.Grade(0, TurnRig.Rows - 1), 1, 6);
        for (var x = 2; x < TurnRig.Columns; x++)
        {
            for (var y = 0; y < TurnRig.Rows; y++)
                Assert.Equal(rig.Initial[x, y], rig.Grade(x, y));
        }

        // The score is the plain sum of the chain, 2 + 2.
        Assert.Equal(4, rig.Level.Score);
        AssertViewsMatchTheStore(rig);
    }

    [Fact]
    public void ThreeTwosMakeAFourAndBothEmptiedColumnsRefillTheFirstNewTileCopyingALinkableNeighbour()
    {
        using var rig = TurnRig.Start(Board);
        rig.Drag("0,0 1,0 2,0");
        rig.Release();
        rig.StepUntilSettled();

        // 2 + 2 + 2 = 6 is rounded down to 4, which is grade 2.
        Assert.Equal(2, rig.Grade(2, 0));
        Assert.Equal(rig.Initial[0, 1], rig.Grade(0, 0));
        Assert.Equal(rig.Initial[1, 1], rig.Grade(1, 0));
        // (0, 6)'s first neighbour in the walk order is the tile that fell below it; (1, 6)'s is below it too.
        Assert.Equal(rig.Grade(0, 5), rig.Grade(0, 6));
        Assert.Equal(rig.Grade(1, 5), rig.Grade(1, 6));
        AssertViewsMatchTheStore(rig);
    }

    [Theory]
    [InlineData("10 10", "0,0 1,0")]
    [InlineData("9 9 10", "0,0 1,0 2,0")]
    public void AChainWorth2048ShowsItShakesAndLeavesAndEveryCellOfTheChainRefills(string grades, string path)
    {
        var board = (string[])Board.Clone();
        var bottom = grades.Split(' ');
        // The chain's grades come first and the padding is cut to five cells: "9 9 10" gives the
        // bottom row "9 9 10 4 6".
        board[^1] = string.Join(' ', bottom.Concat(["4", "6", "5"]).Take(TurnRig.Columns));
        using var rig = TurnRig.Start(board);
        var chain = TurnRig.Cells(path);
        var target = chain[^1];

        rig.Drag(path);
        rig.Release();
        rig.Host.StepMs(300);
        // Looks at the view at a moment when the merged tile already shows 2048 but has not left
        // yet.
        Assert.Equal(11, rig.Tile(target)!.P);

        rig.StepUntilSettled();
        // The target leaves too, so its column also drops by one, unlike after an ordinary merge.
        foreach (var c in chain)
        {
            Assert.Equal(rig.Initial[c.X, 1], rig.Grade(c.X, 0));
            Assert.InRange(rig.Grade(c.X, TurnRig.Rows - 1), 1, 6);
        }
        for (var y = 0; y < TurnRig.Rows; y++)
        {
            for (var x = 0; x < TurnRig.Columns; x++)
                Assert.NotEqual(11, rig.Grade(x, y));
        }

        Assert.Equal(2048, rig.Level.Score);
        AssertViewsMatchTheStore(rig);
    }

    [Fact]
    public void AChainUpOneColumnLandsTheMergedTileAtTheBottomAndRefillsFromTheTop()
    {
        using var rig = TurnRig.Start(Board);
        // Three 8s in column 2, rows 3 to 5.
        rig.Drag("2,3 2,4 2,5");
        rig.Release();
        rig.StepUntilSettled();

        // Cells below the chain have nothing emptied under them and stay put.
        Assert.Equal(rig.Initial[2, 0], rig.Grade(2, 0));
        Assert.Equal(rig.Initial[2, 2], rig.Grade(2, 2));
        // The merge happens at (2, 5), and the two emptied cells beneath let the result drop to
        // row 3; the old top tile follows to row 4, leaving rows 5 and 6 for new tiles.
        Assert.Equal(4, rig.Grade(2, 3));                  // 8 + 8 + 8 = 24 → 16
        Assert.Equal(rig.Initial[2, 6], rig.Grade(2, 4));
        Assert.InRange(rig.Grade(2, 5), 1, 6);
        Assert.InRange(rig.Grade(2, 6), 1, 6);
        AssertViewsMatchTheStore(rig);
    }

    [Theory]
    [InlineData("0,0 1,0", 444)]    // the bottom row: the column above the emptied cell falls first
    [InlineData("0,6 1,6", 120)]    // the top row's two 2s: nothing stands above the emptied cell
    public void TheTargetTakesItsGradeAfter120MsAndTheFallWaitsForItsMovesBeforeNewTilesAppear(string path, int fallMs)
    {
        using var rig = TurnRig.Start(Board);
        var chain = TurnRig.Cells(path);
        var (first, target) = (chain[0], chain[^1]);
        rig.Drag(path);
        Assert.Equal(2, rig.Touch.Chain.Count);
        rig.Release();
        // Release steps the frame that merges, so the clock now reads the moment from which the
        // 120 ms run.
        var merged = rig.Host.Clock.Time;
        // The flying tile's cell is empty at once; the view lands 120 ms later.
        Assert.Equal(0, rig.Grade(first));

        rig.StepToLastFrameBefore(merged + 0.120);
        // The store still holds the target's old grade and the flying tile's view still exists;
        // both change together in the next frame.
        Assert.Equal(1, rig.Grade(target));
        Assert.NotNull(rig.Tile(first));
        rig.Host.Step();
        Assert.Equal(2, rig.Grade(target));
        Assert.Null(rig.Tile(first));

        rig.StepUntilFallPosted();
        // A posted command runs in the frame after it was posted, so this step performs the fall.
        rig.Host.Step();
        var fell = rig.Host.Clock.Time;
        // The store moves the column at once while the views are still falling. From the top row
        // there is nothing to move, so the check is skipped.
        if (first.Y + 1 < TurnRig.Rows) Assert.Equal(rig.Initial[first.X, first.Y + 1], rig.Grade(first));
        rig.StepToLastFrameBefore(fell + fallMs / 1000.0);
        // The top cell stays empty for the whole fall; the next frame fills it.
        Assert.Equal(0, rig.Grade(first.X, TurnRig.Rows - 1));
        rig.Host.Step();
        Assert.NotEqual(0, rig.Grade(first.X, TurnRig.Rows - 1));
    }

    [Fact]
    public void TheBoardStaysLockedFromTheReleaseUntilTheRefillEnds()
    {
        using var rig = TurnRig.Start(Board);
        rig.Drag("0,0 1,0");
        rig.Release();
        // The lock is already on in the frame that handles the release.
        Assert.False(rig.Sampler.IsRunning);
        var frames = 0;
        while (!rig.Sampler.IsRunning)
        {
            rig.Host.Step();
            // The limit of 200 frames turns a board that never unlocks into a failure instead of
            // an endless loop.
            Assert.True(++frames < 200, "the board stayed locked");
        }
        // Sampling comes back only once the column has fallen and the new tile is in.
        Assert.Equal(rig.Initial[0, 1], rig.Grade(0, 0));
        Assert.NotEqual(0, rig.Grade(0, TurnRig.Rows - 1));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    public void WhenARewardIsDueOnlyTheLowestLeftmostNewTileCarriesTheBallAndTheCountIsCleared(int turnsWithoutReward, bool due)
    {
        using var rig = TurnRig.Start(Board);
        // Four turns without a reward make one due, three do not.
        for (var i = 0; i < turnsWithoutReward; i++) rig.Global.AddNonePPStep();
        Assert.Equal(due, rig.Global.CheckNonePPStep());

        // Three tiles empty columns 0 and 1, so two new tiles appear in the top row and the choice
        // between them can be seen.
        rig.Drag("0,0 1,0 2,0");
        rig.Release();
        rig.StepUntilSettled();

        var top = TurnRig.Rows - 1;
        Assert.Equal(due ? ENodeState.EPPBall : ENodeState.ENormal, rig.Tile(0, top)!.NodeState);
        Assert.Equal(ENodeState.ENormal, rig.Tile(1, top)!.NodeState);
        // With four turns the reward has been given and is no longer due; with three it is still
        // not due after this turn.
        Assert.False(rig.Global.CheckNonePPStep());
        // The saved board keeps the ball.
        Assert.Equal((int)(due ? ENodeState.EPPBall : ENodeState.ENormal), rig.Level.GetData()[top * TurnRig.Columns].ENodeState);
    }

    [Fact]
    public void AChainThroughARewardBallMergesIntoAPlainTile()
    {
        // The ball sits on the 4 diagonal to the bottom-left 2: a ball links with any neighbour.
        using var rig = TurnRig.Start(Board, "1,1");
        // A 2 may not step straight to a 4 between plain tiles, so this link exists only because
        // of the ball.
        rig.Drag("0,0 1,1");
        Assert.Equal(2, rig.Touch.Chain.Count);
        rig.Release();
        rig.StepUntilSettled();
        Assert.Equal(ENodeState.ENormal, rig.Tile(1, 1)!.NodeState);
        // 2 + 4 = 6 gives grade 2, the grade the tile had before, so it is the state above that
        // shows the merge took place.
        Assert.Equal(StageMerge.MergedGrade(2 + 4), rig.Grade(1, 1));
    }

    /// <summary>
    /// Expects a tile in every cell, showing the stored grade and standing exactly at its cell's
    /// position. Call it only on a settled board, since during a turn the views lag behind the
    /// store.
    /// </summary>
    private static void AssertViewsMatchTheStore(TurnRig rig)
    {
        for (var y = 0; y < TurnRig.Rows; y++)
        {
            for (var x = 0; x < TurnRig.Columns; x++)
            {
                var tile = rig.Tile(x, y);
                Assert.NotNull(tile);
                Assert.Equal(rig.Grade(x, y), tile.P);
                Assert.Equal(StageController.GetPosition(x, y), tile.Transform.Position);
            }
        }
    }
}
