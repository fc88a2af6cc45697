using Game.App;

namespace Game.Board;

/// <summary>Compacts the columns and refills the emptied cells.</summary>
public abstract class FallHandler : BaseHandler
{
    public abstract void OnFall(CellCoord[] croods);
}
