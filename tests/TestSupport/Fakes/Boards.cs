using Game.Board;

namespace TestSupport.Fakes;

/// <summary>Grids wired to fake stores, and the boards the grid tests share.</summary>
public static class Boards
{
    public static StageController Grid(FakeNodeStore store, FakeLevel? level = null)
    {
        var grid = new StageController();
        grid.SetUp(store, level ?? new FakeLevel(), store.Row, store.Column);
        return grid;
    }

    /// <summary>
    /// Grades 1 to 4 laid in 2 × 2 blocks: no two neighbours are equal, and the only step-ups are
    /// between the first two cells of a would-be chain, so nothing can be linked.
    /// </summary>
    public static FakeNodeStore NoPair(int column = 5, int row = 7)
    {
        var store = new FakeNodeStore(column, row);
        for (int y = 0; y < row; y++)
        {
            for (int x = 0; x < column; x++)
                store.Place(x, y, 1 + x % 2 + 2 * (y % 2));
        }

        return store;
    }
}
