using Game.App;

namespace Game.Board.Commands;

/// <summary>A change of the chain: a cell linked, the last link removed, or the chain cancelled.</summary>
public readonly record struct ConnectCommand(CState State, CellCoord Crood) : ICommandData;
