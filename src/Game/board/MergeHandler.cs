using Game.App;

namespace Game.Board;

/// <summary>Merges a finished chain into its last cell.</summary>
public abstract class MergeHandler : BaseHandler
{
    public abstract void OnMerge(CellCoord[] croods);
}
