/*
 * Splits queued touch samples by their state into three operations that a subclass implements.
 */
using Engine.Mathematics;
using Game.App;
using Game.Board.Commands;

namespace Game.Board.Handlers;

/// <summary>Turns touch samples into selection and chain steps.</summary>
public abstract class TouchHandler : BaseHandler
{
    public abstract void OnTouchBegin(Vec3 arg);
    public abstract void OnTouchMove(Vec3 arg);
    public abstract void OnTouchEnd();

    internal override void AddRoutes(CommandRoutes routes)
    {
        routes.On(CState.BeganTouch, (in TouchCommand c) => OnTouchBegin(c.Position));
        routes.On(CState.MovedTouch, (in TouchCommand c) => OnTouchMove(c.Position));
        // Unlike the two routes above, this one passes no record, so an ending sample's position
        // never reaches OnTouchEnd.
        routes.OnAny(CState.EndedTouch, OnTouchEnd);
    }
}
