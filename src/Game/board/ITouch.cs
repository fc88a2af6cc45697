namespace Game.Board;

/// <summary>Touch sampling: while unlocked and the game runs, the primary pointer becomes touch commands.</summary>
public interface ITouch
{
    /// <summary>Stops sampling until <see cref="Unlock"/>; merges, falls and props hold it while they animate.</summary>
    void Lock();

    void Unlock();
}
