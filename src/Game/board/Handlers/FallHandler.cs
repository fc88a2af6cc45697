using Game.App;
using Game.Board.Commands;

namespace Game.Board.Handlers;

/// <summary>Compacts the columns and refills the emptied cells.</summary>
public abstract class FallHandler : BaseHandler
{
    public abstract void OnFall(CellCoord[] croods);

    internal override void AddRoutes(CommandRoutes routes) =>
        routes.On(CState.Fall, (in FallCommand c) => OnFall(c.Croods));
}
