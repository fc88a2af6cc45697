using Game.App;

namespace Game.Board.Commands;

/// <summary>Refill the board after the given cells were emptied.</summary>
public readonly record struct FallCommand(CellCoord[] Croods) : ICommandData
{
    public CState State => CState.Fall;
}
