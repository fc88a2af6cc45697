using Game.App;
using Game.Board.Commands;

namespace Game.Board.Handlers;

/// <summary>Merges a finished chain into its last cell.</summary>
public abstract class MergeHandler : BaseHandler
{
    public abstract void OnMerge(CellCoord[] croods);

    internal override void AddRoutes(CommandRoutes routes) =>
        routes.On(CState.Merge, (in MergeCommand c) => OnMerge(c.Croods));
}
