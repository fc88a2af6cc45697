using Game.App;
using TestSupport.Fakes;

namespace Game.Tests.Board;

public class HintSearchTests
{
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 7)]
    [InlineData(5, 8)]
    public void ABoardWithNoLinkablePairHasNoHint(int column, int row) =>
        Assert.Null(Boards.Grid(Boards.NoPair(column, row)).GetHitCrood());

    [Fact]
    public void TheHintFollowsTheChainThroughAStepUpAndBackToItsStart()
    {
        // Only the 5 5 pair can start a chain; once it holds two cells it steps up to the 6 6 pair.
        var grid = Boards.Grid(FakeNodeStore.FromRows(
            "1 2 1 2 1",
            "3 4 3 6 6",
            "1 2 1 5 5"));

        var hint = grid.GetHitCrood();

        Assert.NotNull(hint);
        // The start cell (3, 0) is in because the walk links back to it from (4, 0).
        Assert.True(hint.SetEquals([new(4, 0), new(3, 0), new(3, 1), new(4, 1)]));
    }

    [Fact]
    public void TheFirstPairInScanOrderWinsEvenInTheTopRow()
    {
        var store = Boards.NoPair(5, 8);
        store.Place(1, 7, 9);
        store.Place(2, 7, 9);
        store.Place(3, 7, 9);
        var grid = Boards.Grid(store);

        var hint = grid.GetHitCrood();

        Assert.NotNull(hint);
        Assert.True(hint.SetEquals([new(1, 7), new(2, 7), new(3, 7)]));
    }

    [Fact]
    public void ARewardBallGivesAHintOnAnOtherwiseStuckBoard()
    {
        var store = Boards.NoPair(5, 7);
        store.Place(2, 6, 3, ENodeState.EPPBall);
        var hint = Boards.Grid(store).GetHitCrood();

        Assert.NotNull(hint);
        Assert.Contains(new CellCoord(2, 6), hint);
        Assert.True(hint.Count >= 2);
    }

    [Fact]
    public void ASearchLeavesNothingBehindForTheNextOne()
    {
        var store = FakeNodeStore.FromRows(
            "1 2 1 2 1",
            "3 4 3 4 3",
            "1 2 1 5 5");
        var grid = Boards.Grid(store);

        var first = grid.GetHitCrood();
        Assert.NotNull(first);
        Assert.True(grid.GetHitCrood()!.SetEquals(first));

        // The pair breaks up: the next search must not remember the old one.
        store.Place(4, 0, 2);
        Assert.Null(grid.GetHitCrood());
    }
}
