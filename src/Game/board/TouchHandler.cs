using Engine.Mathematics;

namespace Game.Board;

/// <summary>Turns touch samples into selection and chain steps.</summary>
public abstract class TouchHandler : BaseHandler
{
    public abstract void OnTouchBegin(Vec3 arg);
    public abstract void OnTouchMove(Vec3 arg);
    public abstract void OnTouchEnd();
}
