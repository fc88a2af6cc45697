namespace Game.Board;

/// <summary>Carries out the filter prop; the queue does not wait for the returned task.</summary>
public abstract class FilterHandler : BaseHandler
{
    public abstract Task OnFilter(int filter);
}
