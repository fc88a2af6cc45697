using Game.App;

namespace Game.Board.Commands;

/// <summary>Merge the chain, given in chain order, into its last cell.</summary>
public readonly record struct MergeCommand(CellCoord[] Croods) : ICommandData
{
    public CState State => CState.Merge;
}
