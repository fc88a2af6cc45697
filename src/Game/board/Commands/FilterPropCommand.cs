using Game.App;

namespace Game.Board.Commands;

/// <summary>Use the filter prop on every tile of one grade.</summary>
public readonly record struct FilterPropCommand(int Filter) : ICommandData
{
    public CState State => CState.PropFilter;
}
