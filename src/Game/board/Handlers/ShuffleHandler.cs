/*
 * Routes PropShuffle to OnShuffle whatever the record's type, since the call takes nothing from
 * it.
 */
using Game.App;
using Game.Board.Commands;

namespace Game.Board.Handlers;

/// <summary>Carries out the shuffle prop.</summary>
public abstract class ShuffleHandler : BaseHandler
{
    public abstract void OnShuffle();

    internal override void AddRoutes(CommandRoutes routes) => routes.OnAny(CState.PropShuffle, OnShuffle);
}
