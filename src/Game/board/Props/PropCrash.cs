using Engine.Core;
using Engine.Threading;
using Game.App;
using Game.Board.Handlers;

namespace Game.Board.Props;

/// <summary>The crash prop: one chosen tile leaves the board and its column refills. It scores nothing.</summary>
public sealed class PropCrash : CrashHandler
{
    public const int CrashDuration = 200;

    public override void OnCrash(CellCoord coord) => Crash(coord).Forget("PropCrash");

    private async Task Crash(CellCoord coord)
    {
        var stage = _stage ?? throw NotWired();
        var grid = _stageMatrix ?? throw NotWired();
        var node = _stageNode ?? throw NotWired();
        var command = _command ?? throw NotWired();
        // A cell whose tile is already leaving (grade 0 while its view still flies) must not be crashed
        // again: the view would go back to the pool twice and the cell be refilled twice.
        if (grid.GetValue(coord) == ConstGame.ErrorValue || node.GetNode(coord) is null)
        {
            Log.Warning("PropCrash: no tile at " + coord);
            return;
        }

        stage.Lock();
        try
        {
            await node.CrashNode(coord, CrashDuration);
            command.AddFallCommand([coord]);
        }
        finally
        {
            stage.Unlock();
        }
    }

    private static InvalidOperationException NotWired() => new("The crash prop runs only after the board has wired it.");
}
