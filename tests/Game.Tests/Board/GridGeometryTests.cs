using Engine.Mathematics;
using Engine.SceneGraph;
using Game.App;
using Game.Board;
using Game.View;
using TestSupport.Fakes;

namespace Game.Tests.Board;

public class GridGeometryTests
{
    private readonly StageController _grid = Boards.Grid(Boards.NoPair(5, 7));

    [Theory]
    [InlineData(4.5f, 6.3f, 2, 3)] // centre of (2, 3)
    [InlineData(0.9f, 0.9f, 0, 0)]
    [InlineData(8.1f, 11.7f, 4, 6)] // centre of the top-right cell
    [InlineData(1.8f, 0.9f, 1, 0)] // on the inscribed circle of (1, 0)
    [InlineData(1.75f, 1.75f, null, null)] // near the corner shared by four cells
    [InlineData(-0.5f, 0.9f, null, null)] // left of the board: truncates to column 0, outside its circle
    [InlineData(0.9f, -0.5f, null, null)] // below the board
    [InlineData(-1.7f, -1.7f, null, null)]
    [InlineData(9.9f, 0.9f, null, null)] // the centre a sixth column would have
    [InlineData(0.9f, 13.5f, null, null)] // the centre an eighth row would have
    [InlineData(float.NaN, 0.9f, null, null)]
    [InlineData(float.PositiveInfinity, 0.9f, null, null)]
    public void ATouchHitsACellOnlyInsideTheCirclesInscribedInIt(float px, float py, int? x, int? y)
    {
        var pos = new Vec2(px, py);
        var expected = x is null ? ConstGame.ErrorCrood : new CellCoord(x.Value, y!.Value);
        Assert.Equal(expected, _grid.GetCrood(pos));
        Assert.Equal(x is not null, _grid.IsValidPosition(pos));
    }

    [Fact]
    public void AWorldPositionReadsTheGradeOfTheCellItHitsAndZeroElsewhere()
    {
        // (2, 3) holds 1 + 0 + 2 = 3 in the no-pair pattern.
        Assert.Equal(3, _grid.GetValue(new Vec2(4.5f, 6.3f)));
        Assert.Equal(0, _grid.GetValue(new Vec2(1.75f, 1.75f)));
        Assert.Equal(0, _grid.GetValue(new Vec2(-0.5f, 0.9f)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(4, 4, 0)]
    [InlineData(5, 0, 1)]
    [InlineData(17, 2, 3)]
    [InlineData(34, 4, 6)]
    public void FlatIndicesRunRowByRowFromTheBottom(int index, int x, int y)
    {
        Assert.Equal(new CellCoord(x, y), _grid.GetCrood(index));
        Assert.Equal(index, _grid.GetMatrixIdx(x, y));
        Assert.Equal(index, _grid.GetMatrixIdx(new CellCoord(x, y)));
    }

    [Fact]
    public void ACellsPositionIsItsCentreAtTileDepth()
    {
        AssertNear(new Vec3(4.5f, 6.3f, 10f), StageController.GetPosition(2, 3));
        AssertNear(new Vec3(0.9f, 0.9f, 10f), _grid.GetPosition(new CellCoord(0, 0)));
        // No range check: a cell off the board still has a centre.
        AssertNear(new Vec3(-0.9f, 0.9f, 10f), _grid.GetPosition(new CellCoord(-1, 0)));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(4, 6, true)]
    [InlineData(-1, 0, false)]
    [InlineData(0, -1, false)]
    [InlineData(5, 0, false)]
    [InlineData(0, 7, false)]
    public void CellsAreValidOnlyInsideTheBoard(int x, int y, bool valid)
    {
        Assert.Equal(valid, _grid.IsValidCrood(x, y));
        Assert.Equal(valid, _grid.IsValidCrood(new CellCoord(x, y)));
        // Off the board a grade reads as 0 without asking the store, which would throw.
        if (!valid) Assert.Equal(0, _grid.GetValue(new CellCoord(x, y)));
    }

    [Fact]
    public void ATileViewIsHitTestedWhereItStandsNow()
    {
        var view = new GameObject("Node").AddComponent<Node>();
        view.Transform.Position = new Vec3(4.5f, 6.3f, 10f);
        Assert.Equal(new CellCoord(2, 3), _grid.GetCrood(view));
        Assert.Equal(new Vec3(4.5f, 6.3f, 10f), _grid.GetPosition(view));

        // A new tile starts its fall above the board.
        view.Transform.Position = new Vec3(4.5f, 13.5f, 10f);
        Assert.Equal(ConstGame.ErrorCrood, _grid.GetCrood(view));
    }

    [Fact]
    public void AGridThatIsNotSetUpYetAnswersEveryLookupWithoutFailing()
    {
        var grid = new StageController();
        Assert.Equal(ConstGame.ErrorCrood, grid.GetCrood(7));
        Assert.Equal(ConstGame.ErrorCrood, grid.GetCrood(new Vec2(0.9f, 0.9f)));
        Assert.Equal(0, grid.GetValue(new CellCoord(0, 0)));
        Assert.Null(grid.GetHitCrood());
        Assert.False(grid.CanConnect(0, new CellCoord(0, 0), new CellCoord(1, 0)));
    }

    private static void AssertNear(Vec3 expected, Vec3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
