using Engine.Mathematics;
using Game.Board.Handlers;

namespace Game.Board.Props;

/// <summary>
/// The double prop: every tile goes one grade up, so every number doubles. The 2048 cap is a merge rule
/// only, so a 1024 becomes a 2048 that stays on the board.
/// </summary>
public sealed class PropDouble : DoubleHandler
{
    public const int TurnDuration = 330;
    private static readonly Vec3 _turn = new(0, 90, 0);

    public override void OnDouble()
    {
        var stage = _stage ?? throw NotWired();
        var grid = _stageMatrix ?? throw NotWired();
        var node = _stageNode ?? throw NotWired();
        stage.Lock();
        try
        {
            grid.SetAllValues(1);
            node.DoubleNode(1, _turn, TurnDuration);
            grid.SaveMatrix();
        }
        finally
        {
            // The store already holds the new grades, so play goes on while the tiles turn.
            stage.Unlock();
        }
    }

    private static InvalidOperationException NotWired() => new("The double prop runs only after the board has wired it.");
}
