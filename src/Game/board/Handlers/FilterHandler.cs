using Engine.Threading;
using Game.App;
using Game.Board.Commands;

namespace Game.Board.Handlers;

/// <summary>Carries out the filter prop; the queue does not wait for the returned task.</summary>
public abstract class FilterHandler : BaseHandler
{
    public abstract Task OnFilter(int filter);

    internal override void AddRoutes(CommandRoutes routes) =>
        routes.On(CState.PropFilter, (in FilterPropCommand c) => OnFilter(c.Filter).Forget("filter prop"));
}
