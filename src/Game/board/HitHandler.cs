namespace Game.Board;

/// <summary>Shows the hint and clears it again.</summary>
public abstract class HitHandler : BaseHandler
{
    public abstract void OnHit();
    public abstract void OnUnHit();
}
