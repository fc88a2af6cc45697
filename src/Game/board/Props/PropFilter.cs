using Engine.Core;
using Engine.Mathematics;
using Engine.Threading;
using Game.Board.Handlers;

namespace Game.Board.Props;

/// <summary>
/// The filter prop: every tile of one grade shrinks away and the columns refill. The prop is switched off
/// in this game (its entry only logs), so nothing posts this command; the handler still works if one does.
/// </summary>
public sealed class PropFilter : FilterHandler
{
    public const int ShrinkDuration = 330;

    public override async Task OnFilter(int filter)
    {
        var stage = _stage ?? throw NotWired();
        var grid = _stageMatrix ?? throw NotWired();
        var node = _stageNode ?? throw NotWired();
        var command = _command ?? throw NotWired();
        // Grade 0 names the empty cells, which hold no tile to remove.
        if (filter <= 0)
        {
            Log.Warning("PropFilter: no tiles of grade " + filter);
            return;
        }

        stage.Lock();
        try
        {
            var cells = grid.GetCroodsByValue(filter);
            foreach (var cell in cells) node.FilterReturnNode(cell, Vec3.Zero, ShrinkDuration);
            await Wait.Delay(ShrinkDuration);
            grid.SaveMatrix();
            command.AddFallCommand(cells);
        }
        finally
        {
            stage.Unlock();
        }
    }

    private static InvalidOperationException NotWired() => new("The filter prop runs only after the board has wired it.");
}
