using Game.App;
using Game.Board;
using TestSupport.Fakes;

namespace Game.Tests.Board;

public class LinkRuleTests
{
    //   y1:  4  4  3  .  5
    //   y0:  4  3  4  4  2b
    private readonly StageController _grid = Boards.Grid(FakeNodeStore.FromRows(
        "4 4 3 . 5",
        "4 3 4 4 2b"));

    [Theory]
    [InlineData(0, 0, 0, 1)] // up
    [InlineData(0, 1, 0, 0)] // down
    [InlineData(2, 0, 3, 0)] // right
    [InlineData(1, 1, 0, 1)] // left
    [InlineData(1, 0, 2, 1)] // right-up
    [InlineData(2, 0, 1, 1)] // left-up
    [InlineData(1, 1, 2, 0)] // right-down
    [InlineData(2, 1, 1, 0)] // left-down
    public void EqualNeighboursLinkInAllEightDirections(int sx, int sy, int ex, int ey) =>
        Assert.True(_grid.CanConnect(0, new CellCoord(sx, sy), new CellCoord(ex, ey)));

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void AChainStepsUpToTheNextNumberOnlyOnceItHoldsTwoCells(int count, bool linked)
    {
        // (1, 0) holds 3, (1, 1) holds 4.
        Assert.Equal(linked, _grid.CanConnect(count, new CellCoord(1, 0), new CellCoord(1, 1)));
        // Never a step down.
        Assert.False(_grid.CanConnect(count, new CellCoord(1, 1), new CellCoord(1, 0)));
    }

    [Theory]
    [InlineData(0, 0, 2, 0)] // equal grades two columns apart
    [InlineData(0, 0, 0, 0)] // a cell is not its own neighbour
    [InlineData(2, 0, 3, 1)] // the end cell is empty
    [InlineData(3, 1, 3, 0)] // the start cell is empty
    [InlineData(4, 1, 5, 1)] // the end cell is off the board
    [InlineData(-1, 0, 0, 0)] // the start cell is off the board
    public void NoLinkWithoutTwoNeighbouringTiles(int sx, int sy, int ex, int ey) =>
        Assert.False(_grid.CanConnect(2, new CellCoord(sx, sy), new CellCoord(ex, ey)));

    [Theory]
    [InlineData(4, 0, 3, 0)] // 2 ball to 4
    [InlineData(3, 0, 4, 0)] // 4 to the 2 ball
    [InlineData(4, 0, 4, 1)] // 2 ball to 5
    [InlineData(4, 1, 4, 0)] // 5 to the 2 ball
    public void ARewardBallLinksWithAnyNeighbouringTileInEitherDirection(int sx, int sy, int ex, int ey) =>
        Assert.True(_grid.CanConnect(0, new CellCoord(sx, sy), new CellCoord(ex, ey)));

    [Fact]
    public void ARewardBallStillNeedsANeighbourAndATile()
    {
        Assert.False(_grid.CanConnect(0, new CellCoord(4, 0), new CellCoord(2, 0)));
        Assert.False(_grid.CanConnect(0, new CellCoord(4, 0), new CellCoord(3, 1)));
    }
}
