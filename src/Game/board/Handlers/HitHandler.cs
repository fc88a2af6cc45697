using Game.App;
using Game.Board.Commands;

namespace Game.Board.Handlers;

/// <summary>Shows the hint and clears it again.</summary>
public abstract class HitHandler : BaseHandler
{
    public abstract void OnHit();
    public abstract void OnUnHit();

    internal override void AddRoutes(CommandRoutes routes) => routes.OnAny(CState.Hit, OnHit);
}
