using Engine.Threading;
using Game.App;
using Game.Board.Handlers;

namespace Game.Board.Props;

/// <summary>
/// The shuffle prop: sorts the board by value, the smallest numbers in the top row from the left and the
/// largest at the bottom. Nothing random happens.
/// </summary>
public sealed class PropShuffle : ShuffleHandler
{
    public const int MoveDelay = 330;
    public const int MoveDuration = 120;
    public const int SettleWait = 450;

    // Reused between shuffles; sized to the board on first use.
    private CellCoord[,] _matrix = new CellCoord[0, 0];

    public override void OnShuffle() => Shuffle().Forget("PropShuffle");

    private async Task Shuffle()
    {
        var stage = _stage ?? throw NotWired();
        var node = _stageNode ?? throw NotWired();
        var grid = _stageMatrix ?? throw NotWired();
        stage.Lock();
        try
        {
            if (_matrix.GetLength(0) != stage.Column || _matrix.GetLength(1) != stage.Row)
                _matrix = new CellCoord[stage.Column, stage.Row];
            CreateMatrix(_matrix);
            MoveNodes(_matrix, MoveDelay, MoveDuration);
            await Wait.Delay(SettleWait);
            node.ShuffleNode();
            grid.SaveMatrix();
        }
        finally
        {
            stage.Unlock();
        }
    }

    /// <summary>Fills matrix[x, y] with the cell whose tile is to end up at (x, y).</summary>
    public void CreateMatrix(CellCoord[,] matrix)
    {
        var grid = _stageMatrix ?? throw NotWired();
        // Every cell starts as its own source, so a cell the walk below does not reach keeps its tile.
        for (int x = 0; x < matrix.GetLength(0); x++)
        {
            for (int y = 0; y < matrix.GetLength(1); y++)
                matrix[x, y] = new CellCoord(x, y);
        }

        int i = 0;
        int max = grid.GetMaxValue();
        for (int g = grid.GetMinValue(); g <= max; g++)
        {
            foreach (var from in grid.GetCroodsByValue(g))
            {
                var to = GetCrood(i++);
                matrix[to.X, to.Y] = from;
            }
        }
    }

    /// <summary>Slides every tile whose cell changes to its new cell; the store follows in <see cref="IStageNode.ShuffleNode"/>.</summary>
    public void MoveNodes(CellCoord[,] matrix, int duration1, int duration2)
    {
        var node = _stageNode ?? throw NotWired();
        for (int y = 0; y < matrix.GetLength(1); y++)
        {
            for (int x = 0; x < matrix.GetLength(0); x++)
            {
                var from = matrix[x, y];
                if (from.X == x && from.Y == y) continue;
                node.ShuffleMoveNode(from.X, from.Y, x, y, duration1, duration2);
            }
        }
    }

    /// <summary>The cell of the idx-th tile in sorted order: rows from the top, each from the left.</summary>
    public CellCoord GetCrood(int idx)
    {
        var stage = _stage ?? throw NotWired();
        return new CellCoord(idx % stage.Column, stage.Row - 1 - idx / stage.Column);
    }

    private static InvalidOperationException NotWired() => new("The shuffle runs only after the board has wired it.");
}
