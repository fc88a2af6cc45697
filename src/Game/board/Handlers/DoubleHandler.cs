/*
 * Binds the PropDouble state to OnDouble, which receives no data, so any record type fits.
 */
using Game.App;
using Game.Board.Commands;

namespace Game.Board.Handlers;

/// <summary>Carries out the double prop.</summary>
public abstract class DoubleHandler : BaseHandler
{
    public abstract void OnDouble();

    internal override void AddRoutes(CommandRoutes routes) => routes.OnAny(CState.PropDouble, OnDouble);
}
