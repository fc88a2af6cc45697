namespace Game.Board;

/// <summary>Carries out the double prop.</summary>
public abstract class DoubleHandler : BaseHandler
{
    public abstract void OnDouble();
}
