/*
 * Routes three chain states from the command queue to the operations a subclass implements.
 */
using Game.App;
using Game.Board.Commands;

namespace Game.Board.Handlers;

/// <summary>Carries out changes of the chain: link, unlink, cancel.</summary>
public abstract class ConnectHandler : BaseHandler
{
    public abstract void OnConnected(CellCoord crood);
    public abstract void OnUnconnected();
    public abstract void OnSelected();

    internal override void AddRoutes(CommandRoutes routes)
    {
        routes.On(CState.Connected, (in ConnectCommand c) => OnConnected(c.Crood));
        // OnAny takes a record of whatever type and passes no data on, so no cell arrives here.
        routes.OnAny(CState.Unconnected, OnUnconnected);
        routes.OnAny(CState.Selected, OnSelected);
    }
}
