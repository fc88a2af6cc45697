namespace Game.Board;

/// <summary>Carries out the shuffle prop.</summary>
public abstract class ShuffleHandler : BaseHandler
{
    public abstract void OnShuffle();
}
