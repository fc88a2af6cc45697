using Engine.Mathematics;
using Engine.Services;
using Engine.Threading;
using Game.App;
using Game.Board.Handlers;
using Game.Progress;

namespace Game.Board.Turn;

/// <summary>
/// Lets the tiles above emptied cells drop down their columns, then fills the cells left at the top with new
/// tiles: the first two copy a linkable neighbour where they can, and the first may carry a due reward ball.
/// </summary>
public sealed class StageFall : FallHandler
{
    public const int FallMoveMs = 444;
    public const int NoMoveWaitMs = 120;
    public const int RentMs = 120;
    /// <summary>How many new tiles of a fall copy a neighbour's grade.</summary>
    public const int LinkableNewTiles = 2;
    public static readonly Vec3 RentPunch = new(0.2f, 0.2f, 0.2f);

    private IGlobal? _global;

    public StageFall()
    {
        // Fetched here rather than injected: the handlers take no constructor arguments.
        _global = (FrameworkCore.Current ?? throw new InvalidOperationException("The fall handler needs the framework core.")).Get<IGlobal>();
    }

    public override void OnFall(CellCoord[] croods) => Fall(croods).Forget("fall");

    private async Task Fall(CellCoord[] croods)
    {
        var stage = _stage!;
        var matrix = _stageMatrix!;
        var node = _stageNode!;
        stage.Lock();
        int row = stage.Row, column = stage.Column;
        // Where each cell's tile comes from, x + y × column; one per fall, so falls share no state.
        var m = new CellCoord[row * column];

        for (var y = 0; y < row; y++)
        {
            for (var x = 0; x < column; x++)
                m[x + y * column] = new CellCoord(x, y);
        }

        foreach (var c in croods)
            if (matrix.IsValidCrood(c)) m[c.X + c.Y * column] = ConstGame.ErrorCrood;

        // Tiles keep their column and their order in it; the gaps rise to the top.
        for (var x = 0; x < column; x++)
        {
            var free = 0;
            for (var y = 0; y < row; y++)
            {
                var from = m[x + y * column];
                if (from == ConstGame.ErrorCrood) continue;
                m[x + free * column] = from;
                free++;
            }
            for (var y = free; y < row; y++) m[x + y * column] = ConstGame.ErrorCrood;
        }

        // Bottom up, so every tile lands on a cell already vacated.
        var moved = false;
        for (var y = 0; y < row; y++)
        {
            for (var x = 0; x < column; x++)
            {
                var from = m[x + y * column];
                if (from == ConstGame.ErrorCrood || from.Y == y) continue;
                node.FallMoveNode(x, from.Y, x, y, FallMoveMs);
                moved = true;
            }
        }

        await Wait.Delay(moved ? FallMoveMs : NoMoveWaitMs);
        // Null once the game has closed during the wait.
        if (_stageNode is null) return;

        var global = _global!;
        var due = global.CheckNonePPStep();
        var left = LinkableNewTiles;
        for (var y = 0; y < row; y++)
        {
            for (var x = 0; x < column; x++)
            {
                if (m[x + y * column] != ConstGame.ErrorCrood) continue;
                var grade = matrix.RandomValue(x, y, left > 0);
                if (due)
                {
                    node.FallRentNode(ENodeState.EPPBall, grade, x, y, RentPunch, RentMs);
                    global.ClearPPStep();
                }
                else
                {
                    node.FallRentNode(ENodeState.ENormal, grade, x, y, RentPunch, RentMs);
                }
                // Only the first new tile of a fall can carry the ball.
                due = false;
                left--;
            }
        }

        matrix.SaveMatrix();
        stage.Unlock();
    }

    protected override void Dispose(bool disposing)
    {
        _global = null;
        base.Dispose(disposing);
    }
}
