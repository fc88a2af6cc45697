using Game.App;

namespace Game.Board.Commands;

/// <summary>Use the double prop.</summary>
public readonly record struct DoublePropCommand : ICommandData
{
    public CState State => CState.PropDouble;
}
