/*
 * Tests the grid's whole-board scans, its snapshot and its choice of grade for a new tile. Boards
 * are written as text rows with the top row first, so the last string is y = 0, and a dot is an
 * empty cell of grade 0. FakeLevel stands behind the grid: it records the saved snapshot and
 * supplies and counts the drawn grades.
 */
using Game.App;
using Game.Progress;
using TestSupport.Fakes;

namespace Game.Tests.Board;

public class BoardScanTests
{
    /// <summary>
    /// The scans only widen the range 1 to 6. Grades 2 to 5 therefore still report 1 and 6, a 9
    /// lifts the maximum, and an empty cell counts as 0 and lowers the minimum.
    /// </summary>
    [Theory]
    [InlineData(new[] { "2 3 4 5", "5 4 3 2" }, 1, 6)]
    [InlineData(new[] { "2 3 4 5", "5 4 9 2" }, 1, 9)]
    [InlineData(new[] { "2 3 . 5", "5 4 3 2" }, 0, 6)]
    [InlineData(new[] { "1 1 1 1", "1 1 1 1" }, 1, 6)]
    public void MinAndMaxScansStartFromOneAndSix(string[] rows, int min, int max)
    {
        var grid = Boards.Grid(FakeNodeStore.FromRows(rows));
        Assert.Equal(min, grid.GetMinValue());
        Assert.Equal(max, grid.GetMaxValue());
    }

    [Fact]
    public void CellsOfAGradeAreListedBottomRowFirstLeftToRight()
    {
        var grid = Boards.Grid(FakeNodeStore.FromRows(
            "3 . 3",
            "1 3 2",
            "3 2 3"));

        Assert.Equal([new(0, 0), new(2, 0), new(1, 1), new(0, 2), new(2, 2)], grid.GetCroodsByValue(3));
        Assert.Empty(grid.GetCroodsByValue(7));
    }

    [Fact]
    public void RaisingAllValuesRaisesEveryCellIncludingEmptyOnes()
    {
        var store = FakeNodeStore.FromRows("2 .", "4 1");
        var grid = Boards.Grid(store);

        // The argument is added to the stored grades, not assigned: 2 becomes 3, 4 becomes 5, and
        // the empty cell goes from 0 to 1.
        grid.SetAllValues(1);

        Assert.Equal([3, 1, 5, 2], new[] { store.GetValue(0, 1), store.GetValue(1, 1), store.GetValue(0, 0), store.GetValue(1, 0) });
        Assert.Equal(1, store.GetNode(1, 0)!.P); // the views are left alone
    }

    [Fact]
    public void TheSnapshotHoldsEveryCellsGradeAndStateByFlatIndex()
    {
        var store = FakeNodeStore.FromRows(
            "5 . 2",
            "3b 1c 4");
        store.SetValue(1, 1, 0, ENodeState.EPPCorner); // a stale state on an empty cell
        var level = new FakeLevel();

        Boards.Grid(store, level).SaveMatrix();

        Assert.Equal(1, level.Saves);
        // The index is y * 3 + x, so the bottom row comes first. The empty cell (1, 1) lands at
        // index 4 and is saved as ENormal, not with the stale corner state set above.
        Assert.Equal(
            [
                new NodeDb(3, ENodeState.EPPBall), new NodeDb(1, ENodeState.EPPCorner), new NodeDb(4, ENodeState.ENormal),
                new NodeDb(5, ENodeState.ENormal), new NodeDb(0, ENodeState.ENormal), new NodeDb(2, ENodeState.ENormal),
            ],
            level.Saved!);
    }

    [Theory]
    // Up is empty, down holds 7 (above the level's bounds): left is the first that fits.
    [InlineData(new[] { "1 . 5", "3 2 6", "2 7 1" }, 1, 1, 3)]
    // Bottom row: no down neighbours; up and left are too high, right is empty, right-up fits.
    [InlineData(new[] { "9 8 9", "5 8 2", "8 1 ." }, 1, 0, 2)]
    // Bottom-left corner: five of the eight neighbours are off the board; right-up fits.
    [InlineData(new[] { "9 9 9", "9 5 9", "9 9 9" }, 0, 0, 5)]
    public void ANewTileCopiesTheFirstNeighbourWithinTheLevelsBounds(string[] rows, int x, int y, int grade)
    {
        // Grade 9 is no row's expected answer, so falling back to a draw would fail the test. In
        // the second row left-up holds 5, which the third row shows to be within bounds; getting 2
        // therefore also proves that right-up is tried before left-up.
        var level = new FakeLevel { DrawnGrade = 9 };
        var grid = Boards.Grid(FakeNodeStore.FromRows(rows), level);
        Assert.Equal(grade, grid.RandomValue(x, y, noConnect: true));
    }

    [Fact]
    public void ANewTileDrawsFromTheLevelWhenNoNeighbourFitsOrWhenNotAskedToMatch()
    {
        var level = new FakeLevel { DrawnGrade = 4 };
        var grid = Boards.Grid(FakeNodeStore.FromRows("7 8", ". 9"), level);
        Assert.Equal(4, grid.RandomValue(0, 0, noConnect: true));

        // All three neighbours hold a fitting 2, but with noConnect false they are ignored and the
        // level is asked. Both grids share one level, so its count reaches 2, one draw per call.
        var easy = Boards.Grid(FakeNodeStore.FromRows("2 2", ". 2"), level);
        Assert.Equal(4, easy.RandomValue(0, 0, noConnect: false));
        Assert.Equal(2, level.Draws);
    }
}
