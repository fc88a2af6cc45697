using Game.App;

namespace Game.Board.Commands;

/// <summary>Use the shuffle prop.</summary>
public readonly record struct ShufflePropCommand : ICommandData
{
    public CState State => CState.PropShuffle;
}
