using Game.App;
using Game.Board.Commands;

namespace Game.Board.Handlers;

/// <summary>Carries out the crash prop on one cell.</summary>
public abstract class CrashHandler : BaseHandler
{
    public abstract void OnCrash(CellCoord coord);

    // The cell is read at dispatch: the crash command is an object whose cell may change while it waits.
    internal override void AddRoutes(CommandRoutes routes) =>
        routes.On(CState.PropCrash, (in PropCrashCommand c) => OnCrash(c.Coord));
}
